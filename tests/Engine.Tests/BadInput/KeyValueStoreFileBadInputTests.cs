/*
 * Puts chosen bytes where the store keeps its file, opens a store on them and checks both what it
 * holds and what is left on disk. The constructor does the loading, so everything about the file
 * must be in place before it runs. A rejected file turns up beside the old path with a .corrupt-1
 * ending, while an accepted one leaves no such file. Tests that save open a second store on the
 * same path, because only that shows what was really written.
 */
using System.Text;
using Cobble.Storage;
using Cobble.Tests.Storage;

namespace Cobble.Tests.BadInput;

/// <summary>
/// The settings file beyond the damage table of <see cref="KeyValueStoreDamageTests"/> (empty, cut off, wrong
/// kinds, UTF-16, invalid UTF-8 in a value, nesting) and the kill test: files as an editor saves them are read,
/// and text the store could never have written (half surrogate pairs, broken UTF-8 in a key, a file far too big)
/// is set aside like any other damage, leaving an empty, usable store.
/// </summary>
public sealed class KeyValueStoreFileBadInputTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each one gets its own folder. The
    /// checks for .corrupt-1 rely on this: no earlier set-aside file can have taken the number.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.Combine("settings.kv");

    public void Dispose() => _folder.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The argument goes in unescaped between the braces of the entries object, so a case can hold
    /// duplicate keys, broken escapes or wrong types that a JSON writer would refuse or tidy up.
    /// </summary>
    private static string Entries(string entries) => "{\"version\":1,\"entries\":{" + entries + "}}";

    /// <summary>
    /// The volume entry has its value before its type tag, so reading must not depend on the order
    /// of the two members.
    /// </summary>
    private const string Edited = "{\r\n\t\"version\": 1,\r\n\t\"entries\": {\r\n\t\t\"MyLevel\": { \"t\": \"i\", \"v\": 7 },\r\n\t\t\"volume\": { \"v\": 0.5, \"t\": \"f\" },\r\n\t\t\"Setting.Language\": { \"t\": \"s\", \"v\": \"English\" }\r\n\t}\r\n}\r\n";

    /// <summary>Case name, file bytes, and whether the file reads (MyLevel 7) or counts as damaged.</summary>
    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "crlf and tabs as an editor writes them", Utf8(Edited), true },
        { "bom, crlf and tabs", [0xEF, 0xBB, 0xBF, .. Utf8(Edited)], true },
        { "lone carriage returns", Utf8(Edited.Replace("\r\n", "\r")), true },
        { "escaped non-ascii text", Utf8(Edited.Replace("English", "\\u4e2d\\u6587 \\ud83d\\ude8c")), true },
        { "a key written twice, the last one counting", Utf8(Entries("\"MyLevel\":{\"t\":\"i\",\"v\":1},\"MyLevel\":{\"t\":\"i\",\"v\":7}")), true },
        { "a megabyte long text value", Utf8(Entries("\"MyLevel\":{\"t\":\"i\",\"v\":7},\"big\":{\"t\":\"s\",\"v\":\"" + new string('x', 1 << 20) + "\"}")), true },
        { "members the reader does not know", Utf8(Entries("\"MyLevel\":{\"t\":\"i\",\"v\":7,\"note\":[1,{}]}")), true },
        { "half a surrogate pair in a value", Utf8(Entries("\"MyLevel\":{\"t\":\"i\",\"v\":7},\"a\":{\"t\":\"s\",\"v\":\"\\ud800\"}")), false },
        { "half a surrogate pair in a key", Utf8(Entries("\"\\udc00\":{\"t\":\"i\",\"v\":7}")), false },
        { "invalid utf-8 in a key", [.. Utf8("{\"version\":1,\"entries\":{\""), 0xC3, 0x28, .. Utf8("\":{\"t\":\"i\",\"v\":7}}}")], false },
        { "a bom twice", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. Utf8(Entries(""))], false },
        { "utf-16 le with its bom", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(Entries(""))], false },
        { "a nul byte after the object", [.. Utf8(Entries("")), 0x00], false },
        { "a value nested too deep", Utf8(Entries("\"a\":{\"t\":\"s\",\"v\":\"x\",\"n\":" + new string('[', 100) + new string(']', 100) + "}")), false },
        { "a type tag in other letter case, dropped alone", Utf8(Entries("\"bad\":{\"t\":\"I\",\"v\":7},\"MyLevel\":{\"t\":\"i\",\"v\":7}")), true },
        { "a type tag that is not a string, dropped alone", Utf8(Entries("\"bad\":{\"t\":1,\"v\":7},\"MyLevel\":{\"t\":\"i\",\"v\":7}")), true },
        { "an int written as a string, dropped alone", Utf8(Entries("\"bad\":{\"t\":\"i\",\"v\":\"7\"},\"MyLevel\":{\"t\":\"i\",\"v\":7}")), true },
        { "an int in exponent form, dropped alone", Utf8(Entries("\"bad\":{\"t\":\"i\",\"v\":7e0},\"MyLevel\":{\"t\":\"i\",\"v\":7}")), true },
    };

    /// <summary>
    /// Damage comes in two sizes. An entry with a bad type or value is dropped alone and its
    /// neighbours survive, while bad text or structure rejects the whole file: the row with half a
    /// surrogate pair in a value also has a good MyLevel of 7, yet the store must end up with no
    /// entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_reads_or_is_set_aside_and_the_store_stays_usable(string what, byte[] contents, bool reads)
    {
        File.WriteAllBytes(StorePath, contents);

        var store = new KeyValueStore(StorePath);

        if (reads)
        {
            // In the duplicate-key row the first MyLevel is 1 and the second 7, so 7 also shows
            // that the later one wins.
            Assert.True(store.GetInt("MyLevel") == 7, what);
            Assert.False(store.HasKey("bad"), what);
            Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        }
        else
        {
            Assert.True(store.Count == 0, what);
            // The set-aside copy must match byte for byte, so nothing of the user's damaged file
            // is lost.
            Assert.Equal(contents, File.ReadAllBytes(StorePath + ".corrupt-1"));
        }
        store.SetInt("after", 1);
        Assert.True(store.Save());
        // A fresh store has only the disk to read from, so this proves the save replaced or
        // created a readable file.
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("after"));
    }

    [Fact]
    public void The_file_an_editor_wrote_keeps_its_values_after_the_next_save()
    {
        // Mark, line ends and tabs together, then a load, a change and a save: the three values
        // from the edited text must survive being rewritten next to the new key.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Utf8(Edited)]);

        var store = new KeyValueStore(StorePath);
        store.SetInt("MyBus", 2);
        Assert.True(store.Save());

        var reopened = new KeyValueStore(StorePath);
        Assert.Equal(7, reopened.GetInt("MyLevel"));
        Assert.Equal(0.5f, reopened.GetFloat("volume"));
        Assert.Equal("English", reopened.GetString("Setting.Language"));
        Assert.Equal(2, reopened.GetInt("MyBus"));
    }

    [Fact]
    public void A_file_far_bigger_than_any_settings_is_set_aside_without_being_read()
    {
        // Sparse on the usual file systems: the length is there, the disk space is not.
        using (var stream = new FileStream(StorePath, FileMode.Create, FileAccess.Write))
        {
            // The text at the start is a complete settings object, and SetLength then extends the
            // file to 65 MiB. The using block closes the stream before the store opens the path.
            stream.Write(Utf8(Entries("\"MyLevel\":{\"t\":\"i\",\"v\":7}")));
            stream.SetLength(65L * 1024 * 1024);
        }

        var store = new KeyValueStore(StorePath);

        Assert.Equal(0, store.Count);
        // The file is moved, not copied: the old path is free again and the full length is found
        // under the new name.
        Assert.False(File.Exists(StorePath));
        Assert.Equal(65L * 1024 * 1024, new FileInfo(StorePath + ".corrupt-1").Length);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_no_crash_and_saving_reports_failure()
    {
        // A directory under the file's own name makes writing there impossible. Save must report
        // that by returning false, and the store stays dirty with its value in memory, so a later
        // save still has something to write.
        Directory.CreateDirectory(StorePath);

        var store = new KeyValueStore(StorePath);
        store.SetInt("MyLevel", 3);

        Assert.Equal(1, store.Count);
        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("MyLevel"));
    }
}
