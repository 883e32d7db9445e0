/*
 * Checks the normal behaviour of KeyValueStore: typed values, dirty tracking, the JSON format,
 * argument checks and failed saves. Most tests set values on a store, pass it through
 * SavedAndReopened, and compare what a second instance reads from disk, so a value held only in
 * memory can't satisfy them. Others read or write the file directly to pin the format from
 * outside. The tests share no state, because each works in its own temporary folder.
 */
using System.Text.Json;
using Cobble.Storage;

namespace Cobble.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row starts with
    /// a fresh folder, and Dispose cleans up after it.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.Combine("settings.kv");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Asserts the save first, so a failed write shows up here and not as a missing value later.
    /// The store passed in stays usable beside the returned one.
    /// </summary>
    private KeyValueStore SavedAndReopened(KeyValueStore store)
    {
        Assert.True(store.Save());
        return new KeyValueStore(store.FilePath);
    }

    /// <summary>
    /// Each text serves as a key and as a value. The list covers combining accents that must not be
    /// merged into single letters, a leading U+FEFF that must not be dropped as a byte order mark,
    /// characters JSON has to escape, an embedded nul, and U+10FFFF, the highest code point. A
    /// single space is a valid key, unlike the empty string.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "MyLevel",
        "Grüße, Straße",
        "ключ-значение",
        "路線バス",
        "🚌🚏🛑",
        "a\u0301e\u0308",
        "עברית ومرحبا",
        "\uFEFFstarts with a byte order mark",
        "tab\tnew\nline\r\n",
        "quote\" back\\slash / slash",
        "nul\0inside",
        "</script><!--",
        "\u2028\u2029",
        "\U0010FFFF",
        " ",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_type_round_trips_through_the_file_with_any_unicode_key_and_text(string text)
    {
        var store = new KeyValueStore(StorePath);
        // The suffixes keep the three keys distinct, hence the count of 3 below.
        store.SetInt(text, -17);
        store.SetFloat(text + "#f", 2.75f);
        store.SetString(text + "#s", text);

        var reopened = SavedAndReopened(store);

        Assert.Equal(3, reopened.Count);
        Assert.Equal(-17, reopened.GetInt(text));
        Assert.Equal(2.75f, reopened.GetFloat(text + "#f"));
        Assert.Equal(text, reopened.GetString(text + "#s"));
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void Many_values_and_extremes_survive_together()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("empty", "");
        // The phrase is 7 UTF-16 units long, so this value holds 140,000 of them.
        store.SetString("long", string.Concat(Enumerable.Repeat("Bus 🚌 ", 20_000)));
        for (int i = 0; i < 500; i++) store.SetInt($"stop/{i}", i * 7);

        var reopened = SavedAndReopened(store);

        // Four named keys plus 500 numbered ones.
        Assert.Equal(504, reopened.Count);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        // An empty string is a stored value, not a missing one: the key exists, and the read gives
        // "" instead of the supplied default.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(store.GetString("long"), reopened.GetString("long"));
        Assert.All(Enumerable.Range(0, 500), i => Assert.Equal(i * 7, reopened.GetInt($"stop/{i}")));
    }

    // Member data, not inline: the analyzer would call 0 and -0 duplicates.
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, -123456.789f, float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        var store = new KeyValueStore(StorePath);
        store.SetFloat("f", value);

        // The default of 42 is not among the tested values, so a lost or unreadable entry can't
        // pass.
        float back = SavedAndReopened(store).GetFloat("f", 42f);

        // Comparing bits tells -0 from 0, which ordinary float equality treats as the same.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    /// <summary>
    /// Selects which setter fills the key before it is read back as all three types.
    /// </summary>
    public enum Stored { Int, Float, String }

    /// <summary>
    /// Defaults for the reads are -1, -1 and "fallback". A stored int 7 reads as 7 and 7.0, but not
    /// as text. A stored 2.5 is not cut down to an int, and the stored text "5" is not parsed as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(Stored.Int, 7, 7f, "fallback")]
    [InlineData(Stored.Float, -1, 2.5f, "fallback")]
    [InlineData(Stored.String, -1, -1f, "5")]
    public void Reading_another_type_converts_int_to_float_and_otherwise_gives_the_default(
        Stored stored, int expectedInt, float expectedFloat, string expectedString)
    {
        var store = new KeyValueStore(StorePath);
        switch (stored)
        {
            case Stored.Int: store.SetInt("k", 7); break;
            case Stored.Float: store.SetFloat("k", 2.5f); break;
            default: store.SetString("k", "5"); break;
        }

        // Runs the same reads on the live store and on a reopened one, so the conversion rules
        // must hold before and after a trip through the file.
        foreach (var s in new[] { store, SavedAndReopened(store) })
        {
            Assert.Equal(expectedInt, s.GetInt("k", -1));
            Assert.Equal(expectedFloat, s.GetFloat("k", -1f));
            Assert.Equal(expectedString, s.GetString("k", "fallback"));
        }
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_it()
    {
        var store = new KeyValueStore(StorePath);
        store.SetString("k", "text");
        store.SetInt("k", 3);

        var reopened = SavedAndReopened(store);
        Assert.Equal(1, reopened.Count);
        Assert.Equal(3, reopened.GetInt("k"));
        // The earlier "text" is gone: the key now holds an int, so a string read falls back to the
        // empty default.
        Assert.Equal("", reopened.GetString("k"));
    }

    [Fact]
    public void Deleted_keys_are_gone_in_memory_and_on_disk()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("a", 1);
        store.SetFloat("b", 2);
        store.SetString("c", "3");

        // The result says whether something was removed, so the second call on the same key gives
        // false.
        Assert.True(store.DeleteKey("b"));
        Assert.False(store.DeleteKey("b"));
        Assert.False(store.HasKey("b"));
        Assert.Equal(5f, store.GetFloat("b", 5f));

        var reopened = SavedAndReopened(store);
        Assert.True(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.True(reopened.HasKey("c"));
        // Sorting keeps the test independent of the order in which Keys lists them.
        Assert.Equal(["a", "c"], reopened.Keys.Order(StringComparer.Ordinal));

        reopened.DeleteAll();
        Assert.Equal(0, reopened.Count);
        Assert.False(reopened.HasKey("a"));
        // Saving an emptied store must clear the entries on disk as well, or the old ones would
        // return on reopening.
        Assert.Equal(0, SavedAndReopened(reopened).Count);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_a_save_makes_it_clean()
    {
        var store = new KeyValueStore(StorePath);
        Assert.False(store.IsDirty);
        // Clearing an empty store and deleting a missing key change nothing, so neither may set
        // the flag.
        store.DeleteAll();
        Assert.False(store.DeleteKey("missing"));
        Assert.False(store.IsDirty);

        store.SetInt("i", 1);
        store.SetFloat("f", float.NaN);
        store.SetString("s", "x");
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        // Writing equal values again must leave the store clean. NaN is the hard case, because NaN
        // == NaN is false and a plain comparison would report a change.
        store.SetInt("i", 1);
        store.SetFloat("f", float.NaN);
        store.SetString("s", "x");
        Assert.False(store.IsDirty);

        store.SetFloat("f", 0f);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        store.SetFloat("f", -0f); // a different value on disk, so a change
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Pins the layout from outside the store: a version number and an entries object, where each
    /// key holds a type tag "t" (i, f or s) and a value "v". A round trip alone would still pass if
    /// reading and writing changed together.
    /// </summary>
    [Fact]
    public void The_file_is_the_documented_json_object()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("MyLevel", 3);
        store.SetFloat("Volume", 0.5f);
        store.SetString("Name", "Fahrer ñ");
        Assert.True(store.Save());

        using var json = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var entries = root.GetProperty("entries");
        Assert.Equal("i", entries.GetProperty("MyLevel").GetProperty("t").GetString());
        Assert.Equal(3, entries.GetProperty("MyLevel").GetProperty("v").GetInt32());
        Assert.Equal("f", entries.GetProperty("Volume").GetProperty("t").GetString());
        // 0.5 has an exact binary form, so the double read here can be compared without a
        // tolerance.
        Assert.Equal(0.5, entries.GetProperty("Volume").GetProperty("v").GetDouble());
        Assert.Equal("s", entries.GetProperty("Name").GetProperty("t").GetString());
        Assert.Equal("Fahrer ñ", entries.GetProperty("Name").GetProperty("v").GetString());
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void A_hand_written_file_loads()
    {
        // Uses forms a person or another tool might write: an unknown top-level property, an
        // exponent (1.5E2 is 150), infinity as text, and escaped characters, including a surrogate
        // pair for the bus.
        File.WriteAllText(StorePath, """
            {
              "version": 1,
              "future": { "ignored": true },
              "entries": {
                "MyLevel": { "t": "i", "v": 3 },
                "Speed": { "t": "f", "v": 1.5E2 },
                "Gone": { "t": "f", "v": "-Infinity" },
                "Greeting": { "t": "s", "v": "Gr\u00fc\u00dfe \ud83d\ude8c" }
              }
            }
            """);

        var store = new KeyValueStore(StorePath);

        Assert.Equal(4, store.Count);
        Assert.Equal(3, store.GetInt("MyLevel"));
        Assert.Equal(150f, store.GetFloat("Speed"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("Gone"));
        Assert.Equal("Grüße 🚌", store.GetString("Greeting"));
        Assert.False(store.IsDirty);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_or_missing_key_is_rejected_by_every_call(string? key)
    {
        // ThrowsAny also accepts subclasses such as ArgumentNullException, so null and empty may
        // raise different types.
        var store = new KeyValueStore(StorePath);
        Assert.ThrowsAny<ArgumentException>(() => store.HasKey(key!));
        Assert.ThrowsAny<ArgumentException>(() => store.GetInt(key!));
        Assert.ThrowsAny<ArgumentException>(() => store.GetFloat(key!));
        Assert.ThrowsAny<ArgumentException>(() => store.GetString(key!));
        Assert.ThrowsAny<ArgumentException>(() => store.SetInt(key!, 1));
        Assert.ThrowsAny<ArgumentException>(() => store.SetFloat(key!, 1));
        Assert.ThrowsAny<ArgumentException>(() => store.SetString(key!, "v"));
        Assert.ThrowsAny<ArgumentException>(() => store.DeleteKey(key!));
        Assert.False(store.IsDirty);
    }

    // Built at run time: attribute strings are stored as UTF-8, which would turn lone surrogates into U+FFFD.
    private static string Broken(string kind) => kind switch
    {
        "lone high" => "a\uD83D",
        "high at the end" => "tail \uD83D",
        "lone low" => "\uDE8C lone low",
        _ => "swapped \uDE8C\uD83D",
    };

    [Theory]
    [InlineData("lone high", true)]
    [InlineData("high at the end", false)]
    [InlineData("lone low", true)]
    [InlineData("swapped", false)]
    public void Text_that_is_not_valid_unicode_is_rejected_and_leaves_the_store_untouched(string kind, bool inKey)
    {
        var store = new KeyValueStore(StorePath);
        string broken = Broken(kind);
        // The broken text goes into either the key or the value, with "ok" in the other place, so
        // just one argument can be the cause.
        Assert.Throws<ArgumentException>(() => store.SetString(inKey ? broken : "ok", inKey ? "ok" : broken));
        // Only the key of SetInt and SetFloat is text, so they are tried only when the key is the
        // broken part.
        if (inKey)
        {
            Assert.Throws<ArgumentException>(() => store.SetInt(broken, 1));
            Assert.Throws<ArgumentException>(() => store.SetFloat(broken, 1));
        }
        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
    }

    /// <summary>
    /// Three ways to make a save fail: a folder at the temp path, a folder at the store path, and a
    /// plain file where the parent folder should be.
    /// </summary>
    public enum SaveBlocker { TempPathIsAFolder, FilePathIsAFolder, ParentIsAFile }

    [Theory]
    [InlineData(SaveBlocker.TempPathIsAFolder)]
    [InlineData(SaveBlocker.FilePathIsAFolder)]
    [InlineData(SaveBlocker.ParentIsAFile)]
    public void A_failed_save_returns_false_keeps_the_values_and_can_be_retried(SaveBlocker blocker)
    {
        string path = blocker == SaveBlocker.ParentIsAFile ? _folder.Combine("blocked", "settings.kv") : StorePath;
        string blockerPath = blocker switch
        {
            SaveBlocker.TempPathIsAFolder => path + ".tmp",
            SaveBlocker.FilePathIsAFolder => path,
            _ => _folder.Combine("blocked"),
        };
        // Saves an earlier file first, so the test can show below that the failed save left it
        // intact.
        if (blocker == SaveBlocker.TempPathIsAFolder)
        {
            var first = new KeyValueStore(path);
            first.SetInt("old", 1);
            Assert.True(first.Save());
        }

        // The store is opened before the obstacle is placed, so only the save meets it.
        var store = new KeyValueStore(path);
        if (blocker == SaveBlocker.ParentIsAFile) File.WriteAllText(blockerPath, "in the way");
        else Directory.CreateDirectory(blockerPath);
        store.SetInt("new", 2);

        Assert.False(store.Save());
        // Staying dirty records that the value has not reached the disk, and the retry below
        // relies on the value still being held.
        Assert.True(store.IsDirty);
        Assert.Equal(2, store.GetInt("new"));
        if (blocker == SaveBlocker.TempPathIsAFolder)
            Assert.Equal(["old"], new KeyValueStore(path).Keys); // the earlier file is untouched

        // Retries on the same instance once the path is clear. In the ParentIsAFile case nothing
        // remains at "blocked", so the save has to create that folder itself.
        if (blocker == SaveBlocker.ParentIsAFile) File.Delete(blockerPath);
        else Directory.Delete(blockerPath);
        Assert.True(store.Save());
        Assert.Equal(2, new KeyValueStore(path).GetInt("new"));
    }

    [Fact]
    public void Opening_a_path_under_a_file_gives_an_empty_store_instead_of_throwing()
    {
        // A path below a plain file can't exist, so opening treats it like a missing file.
        File.WriteAllText(_folder.Combine("plain"), "x");
        var store = new KeyValueStore(_folder.Combine("plain", "settings.kv"));
        Assert.Equal(0, store.Count);
    }
}
