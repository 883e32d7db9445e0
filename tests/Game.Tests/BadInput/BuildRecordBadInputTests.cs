/*
 * Feeds raw file bytes for two JSON build records through the engine's asset store and the
 * component's own init methods, then holds the record and the App log against an expected outcome.
 * A theory row's bytes are written under a temporary asset root, loaded as a text asset and put on
 * the component, and the matching init method is called. Check then decodes the row's outcome
 * string, which is either a sentinel word or a member with its value. The last test leaves the
 * files aside: it opens the health form in a form rig and measures how long the notice stays.
 */
using System.Globalization;
using System.Text;
using Cobble.Logging;
using TesselGame.Tests.Shell;
using TesselGame.Tests.UI;
using Trellis;

namespace TesselGame.Tests.BadInput;

/// <summary>
/// The build records as files on disk (BuildInfo.json, MiniGameInfo.json), read through the asset store and
/// <see cref="BuiltinDataComponent"/> with the app's JSON converter. A record an editor saved is read; an empty
/// file leaves it absent without a word; every other damage leaves it absent with an error naming the asset.
/// The cases of BuiltinDataComponentTests ({} and unknown members, letter case, "twelve") are not repeated.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class BuildRecordBadInputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each theory row, so a row starts with an empty
    /// folder and cannot read a file left by another.
    /// </summary>
    private readonly string _assets = Directory.CreateTempSubdirectory("tessel-records-").FullName;

    /// <summary>
    /// xUnit calls this after the test method has returned. By then the host, declared with using
    /// inside the method, has been disposed of, so the folder is deleted last.
    /// </summary>
    public void Dispose() => Directory.Delete(_assets, recursive: true);

    /// <summary>
    /// The two sentinels are compared as whole strings before an outcome is split at '='. They hold
    /// no '=', so they cannot be mistaken for a "Member=value" outcome.
    /// </summary>
    private const string Absent = "absent";
    private const string Quiet = "absent quietly";

    /// <summary>
    /// Rows built on the shipped files expect values from them, such as Age 12 and HeartbeatCdTime
    /// 30, so changing those values in the app's configs means changing the rows too.
    /// </summary>
    private static readonly string ShippedBuild = File.ReadAllText(Path.Combine(ShellHost.AssetsFolder, "GameMain/Configs/BuildInfo.json"));
    private static readonly string ShippedMiniGame = File.ReadAllText(Path.Combine(ShellHost.AssetsFolder, "GameMain/Configs/MiniGameInfo.json"));

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Encoding.UTF8.GetBytes emits no byte-order mark, so the three bytes are put in front by
    /// hand.
    /// </summary>
    private static byte[] Bom(string text) => [0xEF, 0xBB, 0xBF, .. Utf8(text)];

    /// <summary>
    /// ReplaceLineEndings recognises existing CRLF pairs as one line end, so a file already stored
    /// with CRLF does not get doubled carriage returns.
    /// </summary>
    private static string Crlf(string text) => text.ReplaceLineEndings("\r\n");

    /// <summary>
    /// Puts a valid Age beside the member under test: "\"TestMode\": 1" becomes { "Age": 12,
    /// "TestMode": 1 }. Where the outcome is absent, the row thus shows that one bad member drops
    /// the whole record, good Age included.
    /// </summary>
    private static string Build(string member) => "{ \"Age\": 12, " + member + " }";

    /// <summary>Case name, BuildInfo.json bytes, and the outcome: "Member=value" read back, or absent.</summary>
    public static TheoryData<string, byte[], string> BuildInfoCases => new()
    {
        { "as shipped", Utf8(ShippedBuild), "Age=12" },
        { "bom and crlf", Bom(Crlf(ShippedBuild)), "DevCompany=Cobalt Tram Studio" },
        { "lone carriage returns", Utf8(ShippedBuild.ReplaceLineEndings("\r")), "HeartbeatCdTime=30" },
        { "tabs for indentation", Utf8("{\n\t\"Age\":\t16\n}"), "Age=16" },
        { "a member written twice, the last counting", Utf8("{ \"Age\": 12, \"Age\": 18 }"), "Age=18" },
        { "a text that is null", Utf8(Build("\"SwUrl\": null")), "SwUrl=" },
        { "a health time with a fraction", Utf8(Build("\"HealthTime\": 2.5")), "HealthTime=2.5" },
        { "escaped non-ascii text", Utf8(Build("\"DevCompany\": \"\\u84dd\\u8272 \\ud83d\\ude8c\"")), "DevCompany=蓝色 🚌" },
        { "a megabyte long text", Utf8(Build("\"CopyrightOwner\": \"" + new string('c', 1 << 20) + "\"")), "Age=12" },
        { "invalid utf-8 inside a text", [.. Utf8("{ \"Age\": 12, \"DevCompany\": \"Co"), 0xC3, 0x28, .. Utf8("\" }")], "DevCompany=Co\uFFFD(" },
        { "empty file", [], Quiet },
        { "bom only", [0xEF, 0xBB, 0xBF], Quiet },
        { "whitespace only", Utf8(" \r\n\t"), Absent },
        { "cut off half way", Utf8(ShippedBuild[..(ShippedBuild.Length / 2)]), Absent },
        { "cut off inside a text", Utf8("{ \"DevCompany\": \"Cob"), Absent },
        { "utf-16 le with bom", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(ShippedBuild)], Absent },
        { "utf-16 le without bom", Encoding.Unicode.GetBytes(ShippedBuild), Absent },
        { "a comment", Utf8("// build\n" + ShippedBuild), Absent },
        { "a trailing comma", Utf8(Build("\"SimAd\": false,")), Absent },
        { "an array at the top", Utf8("[" + ShippedBuild + "]"), Absent },
        { "a number at the top", Utf8("12"), Absent },
        { "an age with a fraction", Utf8("{ \"Age\": 12.5 }"), Absent },
        { "an age beyond int", Utf8("{ \"Age\": 1e10 }"), Absent },
        { "an age of thirty digits", Utf8("{ \"Age\": 123456789012345678901234567890 }"), Absent },
        { "an age as true", Utf8("{ \"Age\": true }"), Absent },
        { "a bool as text", Utf8(Build("\"IsBaseGame\": \"true\"")), Absent },
        { "a bool as a number", Utf8(Build("\"TestMode\": 1")), Absent },
        { "a text as a number", Utf8(Build("\"SwUrl\": 8765")), Absent },
        { "a text as an object", Utf8(Build("\"FirstGameSceneName\": { \"name\": \"Level 1\" }")), Absent },
        { "a health time as text", Utf8(Build("\"HealthTime\": \"3\"")), Absent },
        { "a null for a number", Utf8(Build("\"HeartbeatCdTime\": null")), Absent },
        { "half a surrogate pair in a text", Utf8(Build("\"DevCompany\": \"\\ud800\"")), Absent },
        { "an unknown member nested too deep", Utf8(Build("\"Extra\": " + new string('[', 100) + new string(']', 100))), Absent },
        { "a nul byte after the object", [.. Utf8(ShippedBuild), 0x00], Absent },
    };

    [Theory]
    [MemberData(nameof(BuildInfoCases))]
    public void A_BuildInfo_file_is_read_or_leaves_the_record_absent_with_a_clear_error(string what, byte[] bytes, string outcome)
    {
        // Declared before the host, so it is already capturing while the host is built and is
        // disposed of after it.
        using var log = new LogCapture(LogChannel.App);
        using var host = NewHost(out var data);
        // InitBuildInfo takes no argument and works from this field, so the asset has to be
        // assigned before the call.
        data.m_BuildInfoTextAsset = WriteAndLoad(host, "BuildInfo.json", bytes);

        data.InitBuildInfo();

        Check(what, data.BuildInfo, outcome, log, "BuildInfo");
    }

    /// <summary>Case name, MiniGameInfo.json bytes, and the outcome: "Member=value" read back, or absent.</summary>
    public static TheoryData<string, byte[], string> MiniGameInfoCases => new()
    {
        { "as shipped", Utf8(ShippedMiniGame), "GameId=buscity-desktop" },
        { "bom and crlf", Bom(Crlf(ShippedMiniGame)), "GameId=buscity-desktop" },
        { "areas with non-ascii names", Utf8("{ \"Areas\": [\"北京\", \"上海\"] }"), "Areas=北京,上海" },
        { "areas holding a null", Utf8("{ \"Areas\": [null, \"北京\"] }"), "Areas=,北京" },
        { "empty file", [], Quiet },
        { "cut off in a list", Utf8("{ \"Areas\": [\"北京\", "), Absent },
        { "areas as one text", Utf8("{ \"Areas\": \"北京\" }"), Absent },
        { "areas holding numbers", Utf8("{ \"Areas\": [1, 2] }"), Absent },
        { "areas holding lists", Utf8("{ \"Areas\": [[\"北京\"]] }"), Absent },
        { "a game id as a number", Utf8("{ \"GameId\": 7 }"), Absent },
        { "a test-device flag as text", Utf8("{ \"IsUseTestDev\": \"false\" }"), Absent },
        { "utf-16 le with bom", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(ShippedMiniGame)], Absent },
    };

    /// <summary>
    /// List outcomes are compared after joining with commas, where a null element adds nothing:
    /// [null, "北京"] is expected as ",北京".
    /// </summary>
    [Theory]
    [MemberData(nameof(MiniGameInfoCases))]
    public void A_MiniGameInfo_file_is_read_or_leaves_the_record_absent_with_a_clear_error(string what, byte[] bytes, string outcome)
    {
        using var log = new LogCapture(LogChannel.App);
        using var host = NewHost(out var data);
        data.m_MiniGameInfoTextAsset = WriteAndLoad(host, "MiniGameInfo.json", bytes);

        data.InitMiniGameInfo();

        Check(what, data.MiniGameInfo, outcome, log, "MiniGameInfo");
    }

    /// <summary>Health times that do not make sense (none, zero, negative, or overflowed to infinity) fall back to 3 s.</summary>
    [Theory]
    [InlineData("2", 2.0)]
    [InlineData("0", 3.0)]
    [InlineData("-5", 3.0)]
    [InlineData("1e39", 3.0)]
    [InlineData("1000000000000000000000000000000000000000", 3.0)]
    public void The_health_notice_leaves_after_the_build_time_or_the_fallback_when_the_time_makes_no_sense(string healthTime, double seconds)
    {
        // The time is spliced in as bare JSON, not as a C# number, so forms like 1e39 reach the
        // converter as written. That value is past the largest float, about 3.4e38.
        using var rig = new FormRig(new RigOptions { BuildInfo = "{ \"Age\": 16, \"HealthTime\": " + healthTime + " }" })
            .Preload(forms: ["HealthForm"], sprites: ["Icons/age_tips_16p"]);
        var flow = new RecordingFlow<HealthForm>(rig.Engine);
        rig.Open<HealthForm>(UIFormId.HealthForm, flow);
        // The stay is measured from the moment of opening, so time the rig spent before that does
        // not count.
        var opened = rig.Time;

        // Five seconds outlasts both expected times, 2 and 3, so the call falls inside the run,
        // and a second call in the remaining time would fail Assert.Single.
        rig.Run(5f);

        var call = Assert.Single(flow.Calls);
        // Time moves in whole frames, so the call may land one frame to either side. For "-5" it
        // must come between 3 - Frame and 3 + Frame.
        Assert.InRange(call - opened, seconds - FormRig.Frame, seconds + FormRig.Frame);
    }

    private ShellHost NewHost(out BuiltinDataComponent data)
    {
        var host = new ShellHost(assetsRoot: _assets);
        // A lambda cannot capture an out parameter, so the component goes through this local. It
        // relies on BuildRoot running the callback before it returns.
        BuiltinDataComponent added = null!;
        host.BuildRoot(root =>
        {
            // The converter is chosen by type name. Taking the name from typeof keeps it right
            // when the class is renamed or moved.
            root.AddComponent<BaseService>().JsonHelperTypeName = typeof(AppJsonHelper).FullName!;
            added = root.AddComponent<BuiltinDataComponent>();
        });
        data = added;
        return host;
    }

    // The file goes through the asset store as the scene's text asset does.
    private static Cobble.Assets.TextAsset WriteAndLoad(ShellHost host, string fileName, byte[] bytes)
    {
        var path = "GameMain/Configs/" + fileName;
        // The store's root is this test's temporary folder, so the shipped file of the same
        // relative path stays untouched.
        var full = Path.Combine(host.Engine.Assets.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return host.Engine.Assets.LoadText(path);
    }

    /// <summary>
    /// Decides in three steps: quiet absence, absence with an error, then a member read back. The
    /// case name goes into most failure messages because the rows share one test method.
    /// </summary>
    private static void Check(string what, object? record, string outcome, LogCapture log, string assetName)
    {
        if (outcome == Quiet)
        {
            Assert.Null(record);
            // A missing record is not enough here: one App error of whatever text fails the row.
            Assert.Empty(log.At(LogLevel.Error));
            return;
        }
        if (outcome == Absent)
        {
            Assert.True(record == null, what);
            // The asset name is looked for inside its brackets, so an error about some other asset
            // does not satisfy the row.
            Assert.True(log.Has(LogLevel.Error, $"【{assetName}】"), $"{what}: {string.Join("\n", log.At(LogLevel.Error))}");
            return;
        }
        Assert.True(record != null, $"{what}: {string.Join("\n", log.At(LogLevel.Error))}");
        // Splits at the first '=', so later ones stay in the value. "SwUrl=" gives member "SwUrl"
        // and an expected empty text.
        var (member, expected) = (outcome[..outcome.IndexOf('=')], outcome[(outcome.IndexOf('=') + 1)..]);
        // The name is looked up as a public property, so a misspelt member in a row ends in a null
        // reference exception rather than in an assertion message.
        var value = record.GetType().GetProperty(member)!.GetValue(record);
        // The order of the arms matters: null comes first because the last arm calls ToString on
        // the value. Numbers are formattable and use the invariant culture, so 2.5 does not become
        // "2,5" on some machines. A null text and an empty one both compare as "".
        var text = value switch
        {
            null => "",
            List<string> list => string.Join(",", list),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };
        Assert.True(expected == text, $"{what}: {member} is '{text}'");
    }
}
