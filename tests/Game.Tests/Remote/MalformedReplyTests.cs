using Cobble.Logging;

namespace TesselGame.Tests.Remote;

/// <summary>
/// Plausible but malformed replies of the switch server and of the region lookup, served by the DevServer:
/// each ends with the decision the rules give, and none escapes the switch helper or leaves the login waiting.
/// </summary>
public sealed class MalformedReplyTests
{
    /// <summary>How the region step ended.</summary>
    public enum Outcome
    {
        /// <summary>Decided, user free: switch on, report sent, login through the host.</summary>
        Free,
        /// <summary>Decided, user limited: switch off, report sent, login through the host.</summary>
        Limited,
        /// <summary>No decision (unreadable reply or a key path that does not resolve): switch stays on, no report, failed login.</summary>
        Undecided,
        /// <summary>The request failed: switch off, no report, failed login.</summary>
        Failed,
    }

    private const string Shenzhen = """{"ip":"10.0.0.8","country":"中国","region":{"province":"广东省","city":"深圳市","district":"南山区"}}""";

    // The DevServer's configuration reads data|country, data|ip, data|region|province, data|region|city, data|region|district.
    public static TheoryData<string, string, Outcome> RegionReplies => new()
    {
        { "plain", Wrap(Shenzhen), Outcome.Free },
        { "district null, Shenzhen", Wrap(Shenzhen.Replace("\"南山区\"", "null")), Outcome.Free },
        { "district null, Beijing", Wrap("""{"ip":"1.1.1.1","country":"中国","region":{"province":"北京市","city":"北京市","district":null}}"""), Outcome.Limited },
        { "district null, overseas", Wrap("""{"ip":"1.1.1.1","country":"美国","region":{"province":"加州","city":"洛杉矶","district":null}}"""), Outcome.Limited },
        { "ip null", Wrap(Shenzhen.Replace("\"10.0.0.8\"", "null")), Outcome.Free },
        { "city null is an empty city", Wrap(Shenzhen.Replace("\"深圳市\"", "null")), Outcome.Limited },
        { "province null is an empty province", Wrap(Shenzhen.Replace("\"广东省\"", "null")), Outcome.Limited },
        { "country null is not a listed country", Wrap(Shenzhen.Replace("\"中国\"", "null")), Outcome.Limited },
        { "city a number", Wrap(Shenzhen.Replace("\"深圳市\"", "518000")), Outcome.Free },
        { "district an object", Wrap(Shenzhen.Replace("\"南山区\"", """{"name":"南山区"}""")), Outcome.Free },
        { "city an array holding the limited area", Wrap(Shenzhen.Replace("\"深圳市\"", """["北京"]""")), Outcome.Limited },
        { "country a boolean", Wrap(Shenzhen.Replace("\"中国\"", "true")), Outcome.Limited },
        { "region object missing", Wrap("""{"ip":"1.1.1.1","country":"中国"}"""), Outcome.Undecided },
        { "region object null: the path goes no further", Wrap("""{"ip":"1.1.1.1","country":"中国","region":null}"""), Outcome.Undecided },
        { "data null", """{"status":"success","data":null}""", Outcome.Undecided },
        { "duplicate key", Wrap(Shenzhen.Replace("\"country\":\"中国\"", "\"country\":\"中国\",\"country\":\"美国\"")), Outcome.Undecided },
        { "lone surrogate in the city", Wrap(Shenzhen.Replace("\"深圳市\"", "\"\\ud800\"")), Outcome.Undecided },
        { "an array, not an object", "[1,2,3]", Outcome.Undecided },
        { "JSON null", "null", Outcome.Undecided },
        { "not JSON", "<html>bad gateway</html>", Outcome.Undecided },
        { "empty body", " ", Outcome.Undecided },
        { "oversize", Wrap(Shenzhen.Replace("\"10.0.0.8\"", "\"" + new string('9', (int)DefaultSwitchHelper.MaxReplyBytes) + "\"")), Outcome.Failed },
    };

    [Theory]
    [MemberData(nameof(RegionReplies))]
    public void Region_replies_end_with_the_decision_of_the_rules(string name, string reply, Outcome outcome)
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform);
        rig.State.RegionReply = reply;

        rig.StartSwitch();

        Assert.True(rig.Requests.Contains("ip/region"), name);
        Assert.Equal(outcome is Outcome.Free or Outcome.Undecided, rig.Switch.SwitchEnable);
        var decided = outcome is Outcome.Free or Outcome.Limited;
        Assert.Equal(decided ? 1 : 0, rig.State.Reports.Count);
        // A decided region logs in through the host; every other ending answers the login procedure itself.
        Assert.Equal(decided ? 1 : 0, platform.LoginCalls);
        Assert.Equal(decided ? [] : [false], rig.Logins);
        if (decided) Assert.Equal(outcome == Outcome.Limited, rig.Helper.IsAreaLimit);
    }

    private static string Wrap(string data) => "{\"status\":\"success\",\"data\":" + data + "}";

    /// <summary>How the configuration step ended.</summary>
    public enum ConfigOutcome
    {
        /// <summary>Accepted: the region is looked up next.</summary>
        Accepted,
        /// <summary>Refused or unreadable: switch off, no region request, failed login.</summary>
        Refused,
    }

    private const string Config = """{"ok":1,"ivc":1,"swa":0,"url":"{base}ip/region","l_country":"data|country","l_pro":"data|region|province","l_city":"data|region|city","l_area":"data|region|district","l_ip":"data|ip","areas":["北京"],"countries":["中国"]}""";

    // (configuration text the server codes, or null) and (whole envelope sent as it is, or null). {lone} stands for
    // an unpaired surrogate, which the case data could not carry through the test runner unchanged.
    public static TheoryData<string, string?, string?, ConfigOutcome> ConfigReplies => new()
    {
        { "plain", Config, null, ConfigOutcome.Accepted },
        { "a null in a field nobody reads", Config.Replace("\"swa\":0", "\"swa\":0,\"name\":null,\"f_state\":null,\"dvidsO\":null"), null, ConfigOutcome.Accepted },
        { "a member the record lacks", Config.Replace("\"ok\":1", "\"ok\":1,\"extra\":{\"a\":[1,2]}"), null, ConfigOutcome.Accepted },
        { "non-Latin text and a pair of surrogates", Config.Replace("\"swa\":0", "\"swa\":0,\"name\":\"巴士🚌\""), null, ConfigOutcome.Accepted },
        { "ok 0", Config.Replace("\"ok\":1", "\"ok\":0"), null, ConfigOutcome.Refused },
        { "ok null", Config.Replace("\"ok\":1", "\"ok\":null"), null, ConfigOutcome.Refused },
        { "ok a text", Config.Replace("\"ok\":1", "\"ok\":\"1\""), null, ConfigOutcome.Refused },
        { "areas a text", Config.Replace("[\"北京\"]", "\"北京\""), null, ConfigOutcome.Refused },
        { "decodes to a lone surrogate", "{lone}", null, ConfigOutcome.Refused },
        { "a lone surrogate inside the text", Config.Replace("\"swa\":0", "\"swa\":0,\"name\":\"{lone}\""), null, ConfigOutcome.Refused },
        { "not JSON once decoded", "{ok:1", null, ConfigOutcome.Refused },
        { "empty once decoded", "", null, ConfigOutcome.Refused },
        { "envelope without data", null, """{"code":0,"msg":"ok"}""", ConfigOutcome.Refused },
        { "envelope data null", null, """{"code":0,"msg":"ok","data":null}""", ConfigOutcome.Refused },
        { "envelope data a number", null, """{"code":0,"msg":"ok","data":42}""", ConfigOutcome.Refused },
        { "envelope with a duplicate key", null, """{"code":0,"data":"x","data":"y"}""", ConfigOutcome.Refused },
        { "envelope an array", null, "[]", ConfigOutcome.Refused },
        { "envelope with a lone surrogate escape in msg", null, """{"code":0,"msg":"\udfff","data":"\u0001\u0002"}""", ConfigOutcome.Refused },
        { "oversize", Config.Replace("\"swa\":0", "\"swa\":0,\"name\":\"" + new string('x', (int)DefaultSwitchHelper.MaxReplyBytes) + "\""), null, ConfigOutcome.Refused },
    };

    [Theory]
    [MemberData(nameof(ConfigReplies))]
    public void Configuration_replies_are_accepted_or_refused_and_the_login_always_goes_on(string name, string? text, string? envelope, ConfigOutcome outcome)
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform);
        rig.State.GameInfoText = text?.Replace("{base}", rig.BaseAddress, StringComparison.Ordinal).Replace("{lone}", "\udc00", StringComparison.Ordinal);
        rig.State.GameInfoEnvelope = envelope;
        var verifyUrl = rig.BuildInfo.HeartbeatVerifyURL;

        rig.StartSwitch();

        if (outcome == ConfigOutcome.Accepted)
        {
            Assert.True(rig.Switch.SwitchEnable, name);
            Assert.Equal(["dfs/id=buscity-test", "ip/region", "gameOpNormal"], rig.Requests);
            Assert.Equal(1, platform.LoginCalls);
        }
        else
        {
            Assert.False(rig.Switch.SwitchEnable, name);
            Assert.Equal(["dfs/id=buscity-test"], rig.Requests);
            Assert.Equal(verifyUrl, rig.BuildInfo.HeartbeatVerifyURL);
            Assert.Equal([false], rig.Logins);
        }
    }

    [Fact]
    public void Coded_data_that_carries_unpaired_surrogates_still_decodes_to_an_accepted_configuration()
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform);
        // A name whose characters code, under the key's two ideographs, to units of the surrogate range.
        var key = XORUtil.KEY;
        var config = Config.Replace("{base}", rig.BaseAddress, StringComparison.Ordinal);
        var cut = config.IndexOf("\"swa\":0", StringComparison.Ordinal) + "\"swa\":0".Length;
        var head = config[..cut] + ",\"name\":\"";
        var name = new System.Text.StringBuilder();
        for (var i = head.Length; name.Length < 30; i++)
        {
            var c = (char)(key[i % key.Length] ^ 0xD800);
            name.Append(char.IsSurrogate(c) || c < ' ' || c == '"' || c == '\\' ? 'a' : c);
        }
        var text = head + name + "\"" + config[cut..];
        Assert.Contains(XORUtil.Encrypt(text), char.IsSurrogate);
        rig.State.GameInfoText = text;

        rig.StartSwitch();

        Assert.True(rig.Switch.SwitchEnable);
        Assert.Equal(1, platform.LoginCalls);
        Assert.Equal(name.ToString(), rig.Helper.GameInfo!.name);
    }

    [Fact]
    public void Server_text_reaches_the_log_escaped_and_cut()
    {
        using var log = new LogCapture();
        using var rig = new RemoteRig(new LoggingInPlatform());
        // A newline that would forge a line, NUL characters, and far more text than a line should hold.
        rig.State.GameInfoText = "{\"ok\":0,\"name\":\"a\nERROR forged\u0000\u0000" + new string('z', 100_000) + "\"}";

        rig.StartSwitch();

        var line = Assert.Single(log.Find(LogLevel.Info, "forged"));
        Assert.StartsWith("rspJsonBody:", line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\0', line);
        Assert.Contains("a\\nERROR forged\\u0000\\u0000", line);
        Assert.True(line.Length < 1000, $"{line.Length} characters");
    }
}
