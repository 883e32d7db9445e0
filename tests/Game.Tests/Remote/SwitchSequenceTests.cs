/*
 * Drives the default switch helper through its configuration, region and report requests against a
 * DevServer, and checks what every ending leaves behind. Apart from the direct EvaluateAreaLimit
 * test, each test builds a RemoteRig, starts the switch, then reads the request log, the switch
 * value, the logins and the reports. Faults and configuration edits must be in place before the
 * start, because a request is sent only once the reply before it has been handled. The platform
 * given to the rig decides how a login shows: LoggingInPlatform only counts the call, while
 * SilentPlatform does nothing and leaves the answer to the switch.
 */
using System.Text.Json.Nodes;
using DevServer;

namespace TesselGame.Tests.Remote;

/// <summary>The default switch helper's three requests against the DevServer: the accepted path, the area limit, every failure ending.</summary>
public sealed class SwitchSequenceTests
{
    [Fact]
    public void An_accepted_configuration_looks_the_region_up_reports_the_user_and_logs_in()
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform);
        Assert.False(rig.Switch.SwitchEnable);

        rig.Switch.Init(new MiniGameInfo { GameId = "buscity-test", GameVersion = "9.9.9", Areas = [] });
        // Stops between the accepted configuration and the region reply, the only moment at which
        // the interim answer can be seen; settling first would hide it.
        rig.Until(() => rig.Helper.Step == SwitchStep.RegionInfo);
        // Accepted, region not there yet: on.
        Assert.True(rig.Switch.SwitchEnable);
        rig.Settle();

        Assert.Equal(["dfs/id=buscity-test", "ip/region", "gameOpNormal"], rig.Requests);
        Assert.True(rig.Switch.SwitchEnable);
        Assert.Equal("中国,广东省,深圳市,南山区,127.0.0.1", rig.Helper.UserRegionInfo!.ToString());
        // Accepting the configuration rewrites this address; the failure tests compare it with the
        // value taken before the start to show that nothing was applied.
        Assert.Equal(rig.BaseAddress + "ip/region", rig.BuildInfo.HeartbeatVerifyURL);
        Assert.Equal([30, 40], rig.Ad.ClickRateList!);
        Assert.Empty(rig.Switch.DeviceIdses!);
        Assert.Equal(1, platform.LoginCalls);
        // LoggingInPlatform never reports a result, so an empty list means that the switch adds no
        // answer of its own once the host has taken the login.
        Assert.Empty(rig.Logins);

        var report = JsonNode.Parse(Assert.Single(rig.State.Reports))!;
        Assert.Equal(1, (int)report["opCode"]!);
        // Compared as text, so member order counts too. The relaxed encoder keeps the Chinese
        // names readable; the default one would escape them and the strings would differ.
        Assert.Equal("""{"id":"buscity-test","version":"9.9.9","ip":"127.0.0.1","country":"中国","province":"广东省","city":"深圳市","area":"南山区"}""",
            report["data"]!.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    /// <summary>
    /// An ivc of 0 limits even when swa is 1. With ivc 1, swa 1 frees even an unlisted country;
    /// with swa 0, an unlisted country, an empty city or a matching area limits. Areas match by
    /// containment: 深圳 lies within 深圳市, so the shenzhen row turns from free to limited when the
    /// build names it.
    /// </summary>
    [Theory]
    [InlineData("shenzhen", 1, 0, "", false)]
    [InlineData("beijing", 1, 0, "", true)] // the server's areas hold 北京
    [InlineData("shenzhen", 1, 0, "深圳", true)] // the build's areas, a part of the city
    [InlineData("shenzhen", 1, 0, "广东", true)] // ... of the province
    [InlineData("nanning", 1, 0, "", false)]
    [InlineData("overseas", 1, 0, "", true)] // country not listed
    [InlineData("overseas", 1, 1, "", false)] // swa 1 frees everyone
    [InlineData("nocity", 1, 0, "", true)] // empty city
    [InlineData("shenzhen", 0, 1, "", true)] // ivc 0 limits before swa frees
    public void The_area_limit_follows_the_rules_on_real_replies(string region, int ivc, int swa, string buildArea, bool limited)
    {
        using var rig = new RemoteRig(new LoggingInPlatform(), gameInfo: g =>
        {
            g["ivc"] = ivc;
            g["swa"] = swa;
        });
        // Has to be set before the start, since the reply to ip/region depends on it.
        rig.State.Region = region;

        rig.StartSwitch(buildArea.Length > 0 ? [buildArea] : []);

        Assert.Equal(limited, rig.Helper.IsAreaLimit);
        Assert.Equal(!limited, rig.Switch.SwitchEnable);
        // A limited user is still reported: the limit turns the switch off but does not cut the
        // sequence short.
        Assert.Single(rig.State.Reports);
    }

    [Fact]
    public void Build_areas_compare_with_letter_case()
    {
        // The country is listed, ivc is 1 and swa keeps its default of 0, so only the area names
        // can decide the result.
        var gameInfo = new GameInfo { ivc = 1, countries = ["CN"], areas = [] };
        var region = new UserRegionInfo { country = "CN", province = "Guangdong", city = "Shenzhen" };
        Assert.True(DefaultSwitchHelper.EvaluateAreaLimit(new MiniGameInfo { Areas = ["zhen"] }, gameInfo, region));
        Assert.False(DefaultSwitchHelper.EvaluateAreaLimit(new MiniGameInfo { Areas = ["ZHEN"] }, gameInfo, region));
        // The server's list matches by containment as well: "Guang" is part of "Guangdong", with
        // no build area to help.
        gameInfo.areas = ["Guang"];
        Assert.True(DefaultSwitchHelper.EvaluateAreaLimit(new MiniGameInfo { Areas = [] }, gameInfo, region));
    }

    [Theory]
    [InlineData(FaultMode.Error)]
    [InlineData(FaultMode.Close)]
    [InlineData(FaultMode.Hang)]
    [InlineData(FaultMode.Garbage)]
    public void A_configuration_request_that_fails_or_cannot_be_read_ends_the_login_as_failed(FaultMode mode)
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform);
        var verify = rig.BuildInfo.HeartbeatVerifyURL;
        rig.Fault("gameinfo", mode);

        rig.StartSwitch();

        // The sequence ends at its first request: no region lookup, no report, and the host is not
        // asked to log in. The single false comes from the switch.
        Assert.Equal(["dfs/id=buscity-test"], rig.Requests);
        Assert.False(rig.Switch.SwitchEnable);
        Assert.Equal([false], rig.Logins);
        Assert.Equal(0, platform.LoginCalls);
        Assert.Equal(verify, rig.BuildInfo.HeartbeatVerifyURL);
        Assert.Null(rig.Ad.ClickRateList);
    }

    [Fact]
    public void A_configuration_that_is_not_switched_on_changes_nothing_and_ends_the_login_as_failed()
    {
        using var rig = new RemoteRig(new LoggingInPlatform(), gameInfo: g => g["ok"] = 0);
        var verify = rig.BuildInfo.HeartbeatVerifyURL;

        rig.StartSwitch();

        Assert.Equal(["dfs/id=buscity-test"], rig.Requests);
        Assert.False(rig.Switch.SwitchEnable);
        Assert.Equal([false], rig.Logins);
        Assert.Equal(verify, rig.BuildInfo.HeartbeatVerifyURL);
        // Null tells a refused configuration from an accepted one, which leaves an empty list here
        // in the first test.
        Assert.Null(rig.Switch.DeviceIdses);
    }

    [Theory]
    [InlineData(FaultMode.Error)]
    [InlineData(FaultMode.Close)]
    public void A_failed_region_request_turns_the_switch_off_and_ends_the_login_as_failed(FaultMode mode)
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform);
        rig.Fault("region", mode);

        rig.StartSwitch();

        Assert.Equal(["dfs/id=buscity-test", "ip/region"], rig.Requests);
        // The configuration was accepted and had turned the switch on, so the failed lookup has to
        // turn it off again. A user whose region request failed counts as limited.
        Assert.False(rig.Switch.SwitchEnable);
        Assert.True(rig.Helper.IsAreaLimit);
        Assert.Equal([false], rig.Logins);
        Assert.Equal(0, platform.LoginCalls);
    }

    /// <summary>
    /// Two ways to be unreadable: the reply itself is garbage, or it is sound but the configured
    /// city path leads to nothing in it.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "data|region|town")]
    public void An_unreadable_region_keeps_the_configurations_answer_sends_no_report_and_ends_the_login_as_failed(bool garbage, string? cityPath)
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform, gameInfo: g =>
        {
            if (cityPath != null) g["l_city"] = cityPath;
        });
        if (garbage) rig.Fault("region", FaultMode.Garbage);

        rig.StartSwitch();

        Assert.Equal(["dfs/id=buscity-test", "ip/region"], rig.Requests);
        // Differs from a failed region request, which turns the switch off: here the answer given
        // by the configuration stands, though the login still fails.
        Assert.True(rig.Switch.SwitchEnable);
        Assert.Empty(rig.State.Reports);
        Assert.Equal(0, platform.LoginCalls);
        Assert.Equal([false], rig.Logins);
    }

    [Fact]
    public void A_failed_report_is_ignored_and_the_login_still_goes_to_the_host()
    {
        var platform = new LoggingInPlatform();
        using var rig = new RemoteRig(platform);
        rig.Fault("report", FaultMode.Error);

        rig.StartSwitch();

        Assert.True(rig.Switch.SwitchEnable);
        // The host is reached although the report failed; the empty login list below only means
        // that this platform gives no answer.
        Assert.Equal(1, platform.LoginCalls);
        Assert.Empty(rig.Logins);
    }

    [Fact]
    public void A_host_whose_login_does_nothing_gets_a_failed_login_from_the_switch()
    {
        using var rig = new RemoteRig(new SilentPlatform(miniGame: true));

        rig.StartSwitch();

        Assert.True(rig.Switch.SwitchEnable);
        // SilentPlatform's login reports nothing, so this false can only come from the switch;
        // without it, a caller waiting for the result would get none.
        Assert.Equal([false], rig.Logins);
    }

    [Fact]
    public void In_the_native_app_the_switch_is_the_ad_components_whatever_the_helper_says()
    {
        // The two sources disagree on purpose: ok 0 makes the helper say off while the platform
        // says on, so the result shows which one is used outside a mini-game.
        using var rig = new RemoteRig(new SilentPlatform(miniGame: false, nativeSwitch: true), gameInfo: g => g["ok"] = 0);
        rig.StartSwitch();
        Assert.False(rig.Helper.SwitchEnable);
        Assert.True(rig.Switch.SwitchEnable);
    }
}
