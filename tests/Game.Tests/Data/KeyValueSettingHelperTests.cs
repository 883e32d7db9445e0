/*
 * Exercises KeyValueSettingHelper against a real KeyValueStore kept in a temporary folder.
 * NewHelper builds a store, an engine that uses it and a helper component, then hands back both
 * helper and store, so a test can write through one and read through the other. Persistence is
 * checked by opening a second store on the same path. The last two tests leave that pattern: one
 * gives the engine no store, the other reaches the helper through SettingService.
 */
using Cobble;
using Cobble.Logging;
using Cobble.Storage;
using Trellis.Settings;

namespace TesselGame.Tests.Data;

/// <summary>The app's settings helper over the engine's key/value store, operation by operation.</summary>
public sealed class KeyValueSettingHelperTests : IDisposable
{
    /// <summary>
    /// A uniquely named folder for each test case keeps settings from leaking between tests, even
    /// when they run in parallel.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tessel-settings-").FullName;
    private readonly List<Engine> _engines = [];

    /// <summary>
    /// Engines are disposed before the folder they store into is deleted. An IOException from the
    /// delete is swallowed, so a file still in use leaves a temporary folder behind but does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var engine in _engines) engine.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string StorePath => Path.Combine(_folder, "settings.kv");

    /// <summary>
    /// Each engine is recorded so that Dispose can release it, which leaves callers free to drop
    /// the reference. A null store is allowed and gives an engine without storage.
    /// </summary>
    private Engine NewEngine(KeyValueStore? store)
    {
        var engine = new Engine(new EngineOptions { Clock = new ManualClock(), Store = store });
        _engines.Add(engine);
        engine.Scenes.CreateScene("Root");
        return engine;
    }

    private KeyValueSettingHelper NewHelper(out KeyValueStore store)
    {
        store = new KeyValueStore(StorePath);
        return NewEngine(store).CreateObject("Settings").AddComponent<KeyValueSettingHelper>();
    }

    /// <summary>
    /// The data sits in public fields, not properties, so the JSON tests also show that the
    /// converter includes fields.
    /// </summary>
    public sealed class Profile
    {
        public string Name = "";
        public int[] Levels = [];
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Bools_are_stored_as_the_integers_1_and_0(bool value, int stored)
    {
        var helper = NewHelper(out var store);

        helper.SetBool("Setting.MusicMuted", value);

        Assert.Equal(stored, helper.GetInt("Setting.MusicMuted"));
        // The default of -1 is neither 1 nor 0, so a value that was never written cannot pass for
        // a stored false.
        Assert.Equal(stored, store.GetInt("Setting.MusicMuted", -1));
        // The default is the opposite of the expected answer, so the result can only come from the
        // stored value.
        Assert.Equal(value, helper.GetBool("Setting.MusicMuted", !value));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void A_bool_reads_any_stored_integer_other_than_0_as_true(int stored, bool expected)
    {
        var helper = NewHelper(out var store);
        // Written straight to the store, because SetBool could only produce 1 or 0.
        store.SetInt("volume", stored);

        Assert.Equal(expected, helper.GetBool("volume"));
        Assert.Equal(expected, helper.GetBool("volume", !expected));
    }

    [Fact]
    public void Missing_names_read_as_zero_empty_or_the_given_default()
    {
        var helper = NewHelper(out _);

        // Each pair reads the same missing name twice, first without a default and then with one.
        Assert.Equal((false, true), (helper.GetBool("none"), helper.GetBool("none", true)));
        Assert.Equal((0, 7), (helper.GetInt("none"), helper.GetInt("none", 7)));
        Assert.Equal((0f, 0.3f), (helper.GetFloat("none"), helper.GetFloat("none", 0.3f)));
        Assert.Equal(("", "x"), (helper.GetString("none"), helper.GetString("none", "x")));
        Assert.False(helper.HasSetting("none"));
    }

    [Fact]
    public void Numbers_and_texts_go_to_the_store_as_its_own_kinds()
    {
        var helper = NewHelper(out var store);

        helper.SetInt("MyLevel", 3);
        helper.SetFloat("Setting.MusicVolume", 0.5f);
        helper.SetString("Setting.Language", "English");

        Assert.Equal((3, 0.5f, "English"), (store.GetInt("MyLevel"), store.GetFloat("Setting.MusicVolume"), store.GetString("Setting.Language")));
        Assert.Equal((3, 0.5f, "English"), (helper.GetInt("MyLevel"), helper.GetFloat("Setting.MusicVolume"), helper.GetString("Setting.Language")));
        // The store's own rule: an int reads as a float, a float does not read as an int.
        Assert.Equal((3f, 9), (helper.GetFloat("MyLevel"), helper.GetInt("Setting.MusicVolume", 9)));
    }

    [Fact]
    public void Remove_answers_whether_the_name_was_there_and_changes_nothing_else()
    {
        var helper = NewHelper(out var store);
        helper.SetInt("MyBus", 2);

        Assert.False(helper.RemoveSetting("none"));
        // The failed removal must leave the one existing setting in place.
        Assert.Equal(1, store.Count);
        Assert.True(helper.RemoveSetting("MyBus"));
        Assert.False(helper.HasSetting("MyBus"));
        Assert.False(helper.RemoveSetting("MyBus"));
    }

    [Fact]
    public void Remove_all_empties_the_whole_store_including_keys_written_past_the_helper()
    {
        var helper = NewHelper(out var store);
        helper.SetBool("Setting.PrivacyAgree", true);
        // This key bypasses the helper, so an implementation that removed only the names it had
        // written itself would leave it behind.
        store.SetInt("levelComplete", 4);

        helper.RemoveAllSettings();

        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Names_cannot_be_counted_or_listed()
    {
        var helper = NewHelper(out _);
        helper.SetInt("MyLevel", 1);
        // The list starts with an entry, so finding it empty afterwards proves that the call
        // clears it rather than merely adding nothing.
        var results = new List<string> { "stale" };

        helper.GetAllSettingNames(results);

        // One setting is stored at this point, so -1 means that the count is unavailable, not that
        // the store is empty. Callers must not use it as a size.
        Assert.Equal(-1, helper.Count);
        Assert.Null(helper.GetAllSettingNames());
        Assert.Empty(results);
        var error = Assert.ThrowsAny<ArgumentException>(() => helper.GetAllSettingNames(null!));
        Assert.StartsWith("Results is invalid.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Save_writes_the_store_file_and_load_has_nothing_to_do()
    {
        var helper = NewHelper(out _);
        helper.SetFloat("Setting.SoundVolume", 0.25f);

        // Load still has to answer true although it does nothing, since a false would read as a
        // failure.
        Assert.True(helper.Load());
        Assert.True(helper.Save());

        // A new store on the same path holds nothing in memory from the first, so the value must
        // have come from the file.
        Assert.Equal(0.25f, new KeyValueStore(StorePath).GetFloat("Setting.SoundVolume"));
    }

    [Fact]
    public void Objects_are_stored_as_json_text_and_read_back_as_new_objects()
    {
        var helper = NewHelper(out var store);
        var profile = new Profile { Name = "driver", Levels = [1, 2, 3] };

        helper.SetObject("profile", profile);
        var read = helper.GetObject<Profile>("profile");

        // The exact text pins the saved format: field names as declared, in declaration order,
        // with no spaces. Renaming a field of a stored class would therefore change its JSON key.
        Assert.Equal("{\"Name\":\"driver\",\"Levels\":[1,2,3]}", store.GetString("profile"));
        Assert.NotNull(read);
        Assert.NotSame(profile, read);
        Assert.Equal("driver", read.Name);
        Assert.Equal([1, 2, 3], read.Levels);
    }

    [Fact]
    public void An_object_setting_that_is_missing_or_not_json_reads_as_the_default()
    {
        using var log = new LogCapture(LogChannel.App);
        var helper = NewHelper(out var store);
        var fallback = new Profile { Name = "fallback" };
        // Two ways to be unreadable: text that is not JSON, and an integer where text is expected.
        // The test requires a warning naming the key only for the first.
        store.SetString("broken", "{not json");
        store.SetInt("number", 5);

        Assert.Null(helper.GetObject<Profile>("none"));
        Assert.Same(fallback, helper.GetObject("none", fallback));
        Assert.Same(fallback, helper.GetObject("broken", fallback));
        Assert.Same(fallback, helper.GetObject("number", fallback));
        Assert.True(log.Has(LogLevel.Warning, "【broken】"));
    }

    [Fact]
    public void Reading_an_object_by_run_time_type_is_refused_by_the_app_converter()
    {
        var helper = NewHelper(out _);
        helper.SetObject("profile", new Profile());
        var fallback = new Profile();

        Assert.Throws<NotSupportedException>(() => helper.GetObject(typeof(Profile), "profile"));
        Assert.Throws<NotSupportedException>(() => helper.GetObject(typeof(Profile), "profile", fallback));
        // With nothing stored the default comes back before any conversion is tried, so the
        // refusal shows only for names that exist.
        Assert.Same(fallback, helper.GetObject(typeof(Profile), "none", fallback));
    }

    [Fact]
    public void Without_a_store_the_helper_logs_an_error_and_reads_as_empty()
    {
        using var log = new LogCapture(LogChannel.App);
        var helper = NewEngine(null).CreateObject("Settings").AddComponent<KeyValueSettingHelper>();

        // Writing without a store must not throw; the reads below show that both values were
        // dropped.
        helper.SetInt("MyLevel", 3);
        helper.SetObject("profile", new Profile());

        Assert.Equal(5, helper.GetInt("MyLevel", 5));
        Assert.False(helper.HasSetting("MyLevel"));
        Assert.False(helper.RemoveSetting("MyLevel"));
        Assert.Null(helper.GetObject<Profile>("profile"));
        // Save reports success even though there is nowhere to write, so its result does not tell
        // whether a store exists.
        Assert.True(helper.Save());
        Assert.True(log.Has(LogLevel.Error, "键值存储"));
    }

    [Fact]
    public void The_setting_service_makes_the_helper_by_name_and_writes_through_it()
    {
        var store = new KeyValueStore(StorePath);
        var settings = NewEngine(store).CreateObject("Root").AddComponent<SettingService>();
        // The helper is found by this string at run time, so renaming or moving the class compiles
        // cleanly and fails only here and wherever else the name is written out.
        settings.HelperTypeName = "TesselGame.KeyValueSettingHelper";

        settings.SetBool(Constant.Setting.PrivacyAgree, true);
        settings.SetFloat(Constant.Setting.MusicVolume, 0.3f);

        Assert.IsType<KeyValueSettingHelper>(settings.Helper);
        Assert.Equal(-1, settings.Count);
        // The bool arrives as the integer 1, the helper's own encoding, which shows that the
        // service wrote through it.
        Assert.Equal((1, 0.3f), (store.GetInt(Constant.Setting.PrivacyAgree), store.GetFloat(Constant.Setting.MusicVolume)));
        Assert.True(settings.Save());
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt(Constant.Setting.PrivacyAgree));
    }
}
