/*
 * Feeds odd and damaged config files to ConfigService and checks which values survive. The file
 * cases write raw bytes into a temp asset folder, start a read and step frames until an event puts
 * the outcome into _outcomes. The number cases skip the file and add the text directly, then read
 * it back as int, float and string. The test class is created anew for each case, so keys and
 * outcomes do not carry over.
 */
using System.Text;
using Cobble.Logging;
using Trellis.Config;
using Trellis.Events;
using Trellis.Tests.Config;
using Trellis.Tests.Support;

namespace Trellis.Tests.BadInput;

/// <summary>
/// Config files (DefaultConfig.txt) as they may be found on disk, read through the asset store: an editor's
/// file reads; a bad line is skipped with a warning naming the file and line while the good lines count; typed
/// reads of values out of range give the caller's default. ConfigServiceTests covers the line shapes.
/// </summary>
public sealed class ConfigFileBadInputTests : IDisposable
{
    private const string AssetPath = "GameMain/Configs/DefaultConfig.txt";

    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists when the host is
    /// given its root.
    /// </summary>
    private readonly TempAssets _assets = new();
    private readonly FrameworkHost _host;
    private readonly ConfigService _config;
    /// <summary>
    /// One entry per finished read: true for the success event, false for the failure event.
    /// </summary>
    private readonly List<bool> _outcomes = [];

    public ConfigFileBadInputTests()
    {
        _host = new FrameworkHost(_assets.Root);
        var events = _host.Add<EventService>();
        _config = _host.Add<ConfigService>();
        events.Subscribe(ConfigLoadSucceeded.EventId, (_, _) => _outcomes.Add(true));
        events.Subscribe(ConfigLoadFailed.EventId, (_, _) => _outcomes.Add(false));
    }

    /// <summary>
    /// The host reads from the temp folder, so it is shut down before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Only the last line is data. Its leading tab makes an empty first column, followed by key,
    /// remark and value; lines starting with # are comments.
    /// </summary>
    private const string Shipped =
        "#\tDefault config: values the start-up reads by name\n" +
        "#\tName\t\tValue\n" +
        "#\tConfig name\tRemark\tValue\n" +
        "\tScene.Menu\tScene-table id of the main menu\t1\n";

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Case name, file bytes, the text Scene.Menu then holds (null: not set), and whether a bad line is reported.</summary>
    public static TheoryData<string, byte[], string?, bool> Files => new()
    {
        { "as shipped", Utf8(Shipped), "1", false },
        { "bom and crlf", [0xEF, 0xBB, 0xBF, .. Utf8(Shipped.Replace("\n", "\r\n"))], "1", false },
        { "lone carriage returns", Utf8(Shipped.Replace("\n", "\r")), "1", false },
        { "no line end at the end", Utf8(Shipped.TrimEnd('\n')), "1", false },
        { "quoted columns and spare tabs", Utf8("\t\"Scene.Menu\"\t\"remark\"\t\"1\"\t\t\n"), "1", false },
        { "the short form", Utf8("Scene.Menu\t1\n"), "1", false },
        { "blanks around the value", Utf8("Scene.Menu\t  1  \n"), "1", false },
        { "invalid utf-8 in a remark", [.. Utf8("\tScene.Menu\tre"), 0xC3, 0x28, .. Utf8("mark\t1\n")], "1", false },
        { "a megabyte long remark", Utf8("\tScene.Menu\t" + new string('r', 1 << 20) + "\t1\n"), "1", false },
        { "a value out of int range stays text", Utf8("Scene.Menu\t99999999999\n"), "99999999999", false },
        { "empty file", [], null, false },
        { "comments only", Utf8("# nothing here\n#\tName\tValue\n"), null, false },
        { "a key without a value", Utf8("\tScene.Menu\n"), null, true },
        { "cut off after the key", Utf8(Shipped[..Shipped.IndexOf("\tScene-table", StringComparison.Ordinal)]), null, true },
        { "spaces instead of tabs", Utf8("Scene.Menu 1\n"), null, true },
        { "too many columns", Utf8("\tScene.Menu\ta\tb\tc\td\te\tf\tg\t1\n"), null, true },
        { "an empty key", Utf8("\"\"\t1\nScene.Menu\t2\n"), "2", true },
        { "a key set twice keeps the first", Utf8("Scene.Menu\t1\nScene.Menu\t2\n"), "1", true },
        { "utf-16 le with bom", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Shipped)], null, true },
    };

    /// <summary>
    /// Each row of Files is one run; "what" only labels failures. Note "an empty key": its first
    /// line is reported, yet the second still sets Scene.Menu to 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void A_config_file_keeps_its_good_lines_and_reports_the_bad_ones(string what, byte[] bytes, string? menu, bool reportsALine)
    {
        using var log = new LogCapture(LogChannel.Framework);
        _assets.Write(AssetPath, bytes);

        _config.ReadConfig(AssetPath, null);
        // The read completes during later frames, so frames are stepped until its single outcome
        // arrives.
        _host.FramesUntil(() => _outcomes.Count == 1);

        // Success means that the file was read, not that its lines were good: empty files and
        // files with only bad lines must succeed as well.
        Assert.True(_outcomes[0], what);
        // Asks HasConfig first, so an unset key compares as null whatever GetString returns for
        // it.
        Assert.True(menu == (_config.HasConfig("Scene.Menu") ? _config.GetString("Scene.Menu") : null), $"{what}: '{_config.GetString("Scene.Menu")}'");
        // Checked in both directions: a bad line needs a warning with the path followed by "
        // line", and a clean file must not cause one.
        Assert.True(reportsALine == (log.Count(LogLevel.Warning, AssetPath + " line") > 0), what);
    }

    /// <summary>
    /// An int ends at 2147483647 and -2147483648, so the first two rows give the default 99 as int
    /// but still read as float. 1e39 is beyond the largest float, about 3.4e38, and gives -1. Hex,
    /// digit separators and full-width digits do not count as numbers.
    /// </summary>
    [Theory]
    [InlineData("99999999999", 99, 99999999999f)]
    [InlineData("-2147483649", 99, -2147483649f)]
    [InlineData("1e39", 99, -1f)]
    [InlineData("-1e39", 99, -1f)]
    [InlineData("NaN", 99, -1f)]
    [InlineData("Infinity", 99, -1f)]
    [InlineData("-∞", 99, -1f)]
    [InlineData("0x10", 99, -1f)]
    [InlineData("1_000", 99, -1f)]
    [InlineData("１２", 99, -1f)]
    public void Numbers_out_of_range_or_not_finite_read_as_the_default(string text, int asInt, float asFloat)
    {
        // Adding accepts the text as it is; whether it is a number matters only when it is read.
        Assert.True(_config.AddConfig("k", text));

        Assert.Equal(asInt, _config.GetInt("k", 99));
        Assert.Equal(asFloat, _config.GetFloat("k", -1f));
        // A failed typed read must leave the stored text unchanged.
        Assert.Equal(text, _config.GetString("k"));
    }
}
