/*
 * Feeds damaged or unusual host settings files to HostSettingsFile.Load and checks both the
 * settings and the warnings that come out. Each row of Files holds raw bytes, the settings they
 * should give and whether a warning is due; the theory writes the bytes into a temporary folder,
 * loads them and compares. xUnit builds a new instance for every row, so folder and warning queue
 * start empty each time. The instance is itself the log sink: it registers in its constructor,
 * collects while the file loads and unregisters in Dispose.
 */
using System.Collections.Concurrent;
using System.Text;
using BusCity.Desktop.Host;
using Cobble.Logging;

namespace BusCity.Desktop.Tests.BadInput;

/// <summary>
/// The host's settings file (host.json) as it may be found on disk: saved by an editor, cut off, in UTF-16,
/// with numbers out of range, members twice, nesting and texts that are no text. Each case gives the settings
/// it documents (what the file says, member by member, or the defaults) and, when something was refused, a
/// warning naming the file; nothing throws. HostSettingsTests covers the well-formed file.
/// </summary>
public sealed class HostSettingsFileBadInputTests : IDisposable, ILogSink
{
    private readonly string _folder = Directory.CreateTempSubdirectory("host-settings-bad-").FullName;
    /// <summary>
    /// Concurrent because the log is shared by the whole process, and tests running in parallel may
    /// call this sink from their own threads.
    /// </summary>
    private readonly ConcurrentQueue<LogEntry> _warnings = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the folder and the queue exist by the
    /// time the first entry can arrive.
    /// </summary>
    public HostSettingsFileBadInputTests() => Log.AddSink(this);

    private string FilePath => Path.Combine(_folder, HostSettingsFile.FileName);

    void ILogSink.Write(in LogEntry entry)
    {
        // The folder name is unique to this instance, which keeps out warnings about other tests'
        // files. A warning counts only when its message holds the path, so one that does not say
        // where the file lies is treated as no warning.
        if (entry.Level == LogLevel.Warning && entry.Message.Contains(_folder, StringComparison.Ordinal)) _warnings.Enqueue(entry);
    }

    public void Dispose()
    {
        // Unregisters first, so the log keeps no sink of a finished case. The recursive delete
        // also removes the directory that one test puts in the file's place.
        Log.RemoveSink(this);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Several rows wrap, re-encode or cut this text. It has 134 characters, so the cut-off row
    /// keeps 67 and ends just after the moreGames line: three members are complete by then, yet the
    /// row expects plain defaults and no partial reading.
    /// </summary>
    private const string Full = "{\r\n  \"appType\": 1,\r\n  \"adSdkFirst\": true,\r\n  \"moreGames\": true,\r\n  \"language\": 14,\r\n  \"moreGamesUrl\": \"https://example.org/games\"\r\n}\r\n";

    /// <summary>
    /// Must stay in step with Full. The JSON name moreGames lands in MoreGamesAllowed; the other
    /// names differ only in letter case.
    /// </summary>
    private static readonly HostSettings FullSettings = new() { AppType = 1, AdSdkFirst = true, MoreGamesAllowed = true, Language = 14, MoreGamesUrl = "https://example.org/games" };

    /// <summary>
    /// The rows build on this with "with", which changes a copy, so no row alters what another
    /// compares against.
    /// </summary>
    private static readonly HostSettings Defaults = new();

    /// <summary>
    /// GetBytes adds no byte order mark, so the rows that need one put its bytes in front
    /// themselves.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Case name, file bytes, the settings it gives, and whether a warning is expected.</summary>
    public static TheoryData<string, byte[], HostSettings, bool> Files => new()
    {
        // Read as written.
        { "crlf as an editor saves it", Utf8(Full), FullSettings, false },
        { "utf-8 bom and crlf", [0xEF, 0xBB, 0xBF, .. Utf8(Full)], FullSettings, false },
        { "utf-16 le with its bom", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Full)], FullSettings, false },
        { "utf-16 be with its bom", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(Full)], FullSettings, false },
        { "comments and a trailing comma", Utf8("// host\n{ \"appType\": 1, /* ads */ }"), Defaults with { AppType = 1 }, false },
        { "members the host does not know", Utf8("{ \"appType\": 2, \"theme\": { \"dark\": [true] } }"), Defaults with { AppType = 2 }, false },
        { "a member name in other letter case", Utf8("{ \"AppType\": 1 }"), Defaults, false },
        { "null members keep their defaults", Utf8("{ \"appType\": null, \"moreGamesUrl\": null }"), Defaults, false },
        { "escaped non-ascii text", Utf8("{ \"moreGamesUrl\": \"https://example.org/\\u6e38\\u620f\" }"), Defaults with { MoreGamesUrl = "https://example.org/游戏" }, false },
        { "invalid utf-8 in a text", [.. Utf8("{ \"moreGamesUrl\": \"https://ex"), 0xC3, 0x28, .. Utf8("\" }")], Defaults with { MoreGamesUrl = "https://ex\uFFFD(" }, false },

        // The whole file refused: the defaults.
        { "empty file", [], Defaults, true },
        { "bom only", [0xEF, 0xBB, 0xBF], Defaults, true },
        { "whitespace only", Utf8(" \r\n\t"), Defaults, true },
        { "cut off", Utf8(Full[..(Full.Length / 2)]), Defaults, true },
        { "utf-16 le without a bom", Encoding.Unicode.GetBytes(Full), Defaults, true },
        { "a nul byte after the object", [.. Utf8(Full), 0x00], Defaults, true },
        { "an array at the top", Utf8("[" + Full + "]"), Defaults, true },
        { "a text at the top", Utf8("\"appType=1\""), Defaults, true },
        { "a member named twice", Utf8("{ \"appType\": 1, \"appType\": 0 }"), Defaults, true },
        { "nesting deeper than allowed", Utf8("{ \"theme\": " + new string('[', 100) + new string(']', 100) + " }"), Defaults, true },

        // One member refused: its default, the others count.
        { "an app type as text", Utf8("{ \"appType\": \"1\", \"moreGames\": true }"), Defaults with { MoreGamesAllowed = true }, true },
        { "an app type with a fraction", Utf8("{ \"appType\": 1.5, \"language\": 14 }"), Defaults with { Language = 14 }, true },
        { "an app type beyond int", Utf8("{ \"appType\": 1e10, \"language\": 14 }"), Defaults with { Language = 14 }, true },
        { "a negative app type", Utf8("{ \"appType\": -1, \"language\": 14 }"), Defaults with { Language = 14 }, true },
        { "a negative language", Utf8("{ \"appType\": 1, \"language\": -14 }"), Defaults with { AppType = 1 }, true },
        { "a flag as a number", Utf8("{ \"adSdkFirst\": 1, \"appType\": 1 }"), Defaults with { AppType = 1 }, true },
        { "a flag as text", Utf8("{ \"moreGames\": \"true\", \"appType\": 1 }"), Defaults with { AppType = 1 }, true },
        { "an address as an array", Utf8("{ \"moreGamesUrl\": [\"https://example.org\"], \"appType\": 1 }"), Defaults with { AppType = 1 }, true },
        { "half a surrogate pair in an address", Utf8("{ \"moreGamesUrl\": \"https://example.org/\\ud800\", \"appType\": 1 }"), Defaults with { AppType = 1 }, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_settings_file_gives_what_it_says_member_by_member_or_the_defaults(string what, byte[] bytes, HostSettings expected, bool warns)
    {
        // Raw bytes, because a text writer would repair what the rows test: 0xC3 opens a two-byte
        // sequence that 0x28 cannot continue, and the row expects U+FFFD followed by "(".
        File.WriteAllBytes(FilePath, bytes);

        HostSettings? settings = null;
        // Catches whatever Load throws, so that the failure can be reported with the name of the
        // row.
        var error = Record.Exception(() => settings = HostSettingsFile.Load(FilePath));

        Assert.True(error == null, $"{what}: {error}");

        Assert.True(expected == settings, $"{what}: {settings}");
        // Checks both ways: a clean row fails on any warning, a refused one fails without one. The
        // number of warnings is left open. The queue is read right after Load, so the warning must
        // have reached the sink by then.
        Assert.True(warns == !_warnings.IsEmpty, $"{what}: {string.Join(" | ", _warnings.Select(w => w.Message))}");
    }

    [Fact]
    public void A_folder_where_the_file_should_be_gives_the_defaults()
    {
        // The path now exists but cannot be read as a file, which is a different failure from bad
        // content.
        Directory.CreateDirectory(FilePath);

        Assert.Equal(Defaults, HostSettingsFile.Load(FilePath));
    }
}
