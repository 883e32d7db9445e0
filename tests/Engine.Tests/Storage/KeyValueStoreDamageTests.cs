/*
 * Checks what KeyValueStore does when it opens a damaged, truncated or partly unreadable file, or
 * finds a leftover temp file. Each test puts bytes at StorePath or beside it and then constructs a
 * store, since the constructor does the loading and the recovery. Damage to the file as a whole
 * moves it to a numbered .corrupt-N copy and leaves an empty store; a single unreadable entry
 * costs only that entry and a warning. xUnit builds a new instance for each test case, so each
 * works in its own folder and numbering starts afresh.
 */
using System.Text;
using Cobble.Storage;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Storage;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the bad-entry test adds a sink to the static Log.
/// </summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class KeyValueStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.Combine("settings.kv");

    public void Dispose() => _folder.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Wraps raw JSON members in a version 1 envelope; the caller supplies the quotes and commas.
    /// An empty argument gives a well-formed file without entries, so a case that appends to it is
    /// damaged only by what it appends.
    /// </summary>
    private static string Entries(string entries) => "{\"version\":1,\"entries\":{" + entries + "}}";

    /// <summary>
    /// Writes through a real store, so the bytes match the current save format, and leaves that
    /// file at StorePath. The temp-file test relies on it still being there; the truncation test
    /// overwrites it.
    /// </summary>
    private byte[] ValidFileBytes(int entries)
    {
        var store = new KeyValueStore(StorePath);
        for (int i = 0; i < entries; i++) store.SetString($"key {i}", $"value {i} ✓");
        Assert.True(store.Save());
        return File.ReadAllBytes(StorePath);
    }

    /// <summary>
    /// The first value only labels a failure. Several cases are valid JSON of the wrong shape, so
    /// parsing alone is not enough to accept a file. In the invalid UTF-8 case 0xC3 opens a
    /// two-byte sequence that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty file", [] },
        { "open brace", Utf8("{") },
        { "whitespace", Utf8("  \n\t ") },
        { "null", Utf8("null") },
        { "array", Utf8("[1,2,3]") },
        { "trailing garbage", Utf8(Entries("") + " x") },
        { "two objects", Utf8(Entries("") + Entries("")) },
        { "comment", Utf8("// note\n" + Entries("")) },
        { "no version", Utf8("""{"entries":{}}""") },
        { "version as text", Utf8("""{"version":"1","entries":{}}""") },
        { "newer version", Utf8("""{"version":2,"entries":{}}""") },
        { "no entries", Utf8("""{"version":1}""") },
        { "entries as array", Utf8("""{"version":1,"entries":[]}""") },
        { "huge version", Utf8("""{"version":1e308,"entries":{}}""") },
        { "binary garbage", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80, 0x81, 0xC0, 0x00, 0x7B] },
        { "invalid utf-8 in a string", [.. Utf8(Entries("\"a\":{\"t\":\"s\",\"v\":\"")), 0xC3, 0x28, .. Utf8("\"}"), .. Utf8("}}")] },
        { "utf-16 file", Encoding.Unicode.GetBytes(Entries("")) },
        { "bom alone", [0xEF, 0xBB, 0xBF] },
        { "nesting deeper than allowed", Utf8(new string('[', 200) + new string(']', 200)) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty_and_usable(string what, byte[] contents)
    {
        File.WriteAllBytes(StorePath, contents);

        var store = new KeyValueStore(StorePath);

        Assert.True(store.Count == 0, what);
        // Setting a file aside does not count as a change, so nothing is at StorePath until the
        // Save below.
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(StorePath));
        Assert.Equal(contents, File.ReadAllBytes(StorePath + ".corrupt-1"));

        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("fresh"));
        // Still one copy after the reopening above: the file just saved was not itself taken for
        // damaged.
        Assert.Single(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>One entry each that the store cannot read, written between good ones; the key of the bad one is "bad" unless it is empty.</summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "entry not an object", "\"bad\":5" },
        { "unknown type tag", "\"bad\":{\"t\":\"x\",\"v\":1}" },
        { "missing value", "\"bad\":{\"t\":\"i\"}" },
        { "int holding text", "\"bad\":{\"t\":\"i\",\"v\":\"three\"}" },
        { "int with a fraction", "\"bad\":{\"t\":\"i\",\"v\":3.5}" },
        { "string holding a number", "\"bad\":{\"t\":\"s\",\"v\":3}" },
        { "float holding a bool", "\"bad\":{\"t\":\"f\",\"v\":true}" },
        { "float holding other text", "\"bad\":{\"t\":\"f\",\"v\":\"fast\"}" },
        { "empty key", "\"\":{\"t\":\"i\",\"v\":1}" },
        { "int above int range", "\"bad\":{\"t\":\"i\",\"v\":2147483648}" },
        { "int below int range", "\"bad\":{\"t\":\"i\",\"v\":-2147483649}" },
        { "int far beyond range", "\"bad\":{\"t\":\"i\",\"v\":123456789012345678901234567890}" },
        { "float beyond float range", "\"bad\":{\"t\":\"f\",\"v\":1e39}" },
        { "float beyond double range", "\"bad\":{\"t\":\"f\",\"v\":1e400}" },
        { "bool as a value", "\"bad\":true" },
        { "array as a value", "\"bad\":[1,2]" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_unreadable_entry_is_dropped_alone_with_a_warning_naming_it_and_the_progress_stays(string what, string badEntry)
    {
        var sink = new LogCapture();
        Cobble.Logging.Log.AddSink(sink);
        try
        {
            // The bad entry comes second, with good ones on both sides, so reading has to resume
            // after it: five entries go in and four come out.
            File.WriteAllText(StorePath, Entries(
                "\"levelComplete\":{\"t\":\"i\",\"v\":7}," + badEntry + ",\"MyLevel\":{\"t\":\"i\",\"v\":8},\"MyBus\":{\"t\":\"i\",\"v\":3},\"Setting.MusicVolume\":{\"t\":\"f\",\"v\":0.5}"));

            var store = new KeyValueStore(StorePath);

            Assert.True(store.Count == 4, what);
            Assert.Equal((7, 8, 3, 0.5f), (store.GetInt("levelComplete"), store.GetInt("MyLevel"), store.GetInt("MyBus"), store.GetFloat("Setting.MusicVolume")));
            Assert.False(store.HasKey("bad"));
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
            var name = what == "empty key" ? "'(empty)'" : "'bad'";
            // Exactly one warning must carry both the file path and the entry's name; an empty key
            // is reported as '(empty)'.
            Assert.Single(sink.Matching(StorePath), e => e.Level == Cobble.Logging.LogLevel.Warning && e.Message.Contains("entry " + name, StringComparison.Ordinal));
        }
        finally
        {
            // Log outlives the test, so a sink left behind would go on receiving messages from
            // later ones.
            Cobble.Logging.Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_byte_order_mark_before_valid_json_loads()
    {
        // The same three bytes with nothing after them are a damaged file in DamagedFiles; here
        // JSON follows and no copy is set aside.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Utf8(Entries("\"Level\":{\"t\":\"i\",\"v\":9}"))]);

        var store = new KeyValueStore(StorePath);

        Assert.Equal(9, store.GetInt("Level"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void A_truncated_file_counts_as_damaged(int divisor)
    {
        byte[] whole = ValidFileBytes(40);
        // Divisor 1 would keep everything, so it stands for losing just the last byte. For a
        // 1000-byte file the cases keep 999, 500 and 100 bytes.
        byte[] cut = whole[..(divisor == 1 ? whole.Length - 1 : whole.Length / divisor)];
        File.WriteAllBytes(StorePath, cut);

        var store = new KeyValueStore(StorePath);

        Assert.Equal(0, store.Count);
        Assert.Equal(cut, File.ReadAllBytes(StorePath + ".corrupt-1"));
    }

    public static TheoryData<string> TornTempFiles => new() { "garbage", "half a save", "empty", "a whole other save" };

    [Theory]
    [MemberData(nameof(TornTempFiles))]
    public void A_leftover_temp_file_is_deleted_and_never_touches_the_main_file(string kind)
    {
        byte[] main = ValidFileBytes(20);
        byte[] temp = kind switch
        {
            "garbage" => [0xDE, 0xAD, 0xBE, 0xEF, 0x7B, 0x22],
            "half a save" => main[..(main.Length / 2)],
            "empty" => [],
            _ => Utf8(Entries("\"other\":{\"t\":\"i\",\"v\":1}")),
        };
        File.WriteAllBytes(StorePath + ".tmp", temp);

        var store = new KeyValueStore(StorePath);

        Assert.Equal(20, store.Count);
        Assert.Equal("value 7 ✓", store.GetString("key 7"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Equal(main, File.ReadAllBytes(StorePath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Earlier_aside_copies_are_never_overwritten()
    {
        File.WriteAllText(StorePath + ".corrupt-1", "first");
        File.WriteAllText(StorePath + ".corrupt-2", "second");

        File.WriteAllText(StorePath, "third {");
        // Only the constructor's effect is wanted: it moves the damaged file to the first free
        // number, 3 here and 4 on the next round, which leaves StorePath free to be written again.
        _ = new KeyValueStore(StorePath);
        File.WriteAllText(StorePath, "fourth [");
        _ = new KeyValueStore(StorePath);

        Assert.Equal("first", File.ReadAllText(StorePath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(StorePath + ".corrupt-2"));
        Assert.Equal("third {", File.ReadAllText(StorePath + ".corrupt-3"));
        Assert.Equal("fourth [", File.ReadAllText(StorePath + ".corrupt-4"));
    }
}
