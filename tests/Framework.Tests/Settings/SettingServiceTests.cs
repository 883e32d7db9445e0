/*
 * Exercises SettingService from outside in three setups: backed by a key/value store file, with no
 * store at all, and with a helper component chosen by type name. Each test gets its service from
 * NewService, which builds a separate engine and records it in a list that Dispose later walks.
 * The test framework makes a new instance of the class per test, so the temporary folder, the
 * store path and the engine list are not shared between tests. Persistence is checked by opening a
 * second engine over the same path.
 */
using Cobble;
using Cobble.Logging;
using Cobble.Storage;
using Trellis.Settings;
using Trellis.Tests.Support;

namespace Trellis.Tests.Settings;

public sealed class SettingServiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trellis-settings-").FullName;
    private readonly List<Engine> _engines = [];

    private string StorePath => Path.Combine(_folder, "settings.kv");

    public void Dispose()
    {
        // Engines go before the folder, so any shutdown work of theirs still finds it in place.
        foreach (var engine in _engines) engine.Dispose();
        try
        {
            // A file that is still held must not fail a test that has already passed, so an
            // IOException only leaves the folder behind.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A setting service on the root object of an engine that has (or lacks) a key/value store.</summary>
    private SettingService NewService(KeyValueStore? store)
    {
        var engine = new Engine(new EngineOptions { Clock = new ManualClock(), Store = store });
        // Recorded before the remaining setup, so Dispose reaches the engine even if a later step
        // throws.
        _engines.Add(engine);
        engine.Scenes.CreateScene("Root");
        return engine.CreateObject("Root").AddComponent<SettingService>();
    }

    public sealed record Profile
    {
        public string Name = "";
        /// <summary>
        /// Both members are fields, so the round trip relies on object settings covering public
        /// fields. Record equality would compare this array by reference, which is why the test
        /// checks the members separately.
        /// </summary>
        public int[] Levels = [];
    }

    /// <summary>A component helper as an app would write one; it only counts what passes through.</summary>
    public sealed class CountingHelper : SettingHelperBase
    {
        /// <summary>
        /// The only values kept are ints, with bools stored among them as 1 or 0; float, string and
        /// object setters discard what they get.
        /// </summary>
        private readonly Dictionary<string, int> _ints = [];
        public int Saves;
        public override int Count => -1;
        public override bool Load() => true;
        /// <summary>
        /// Counts first and compares after, so the first call already returns true.
        /// </summary>
        public override bool Save() => ++Saves > 0;
        public override string[]? GetAllSettingNames() => null;
        public override void GetAllSettingNames(List<string> results) => results.Clear();
        public override bool HasSetting(string settingName) => _ints.ContainsKey(settingName);
        public override bool RemoveSetting(string settingName) => _ints.Remove(settingName);
        public override void RemoveAllSettings() => _ints.Clear();
        public override bool GetBool(string settingName) => GetInt(settingName) != 0;
        /// <summary>
        /// The default travels as an int too: for a missing name, true becomes 1, comes back as 1
        /// and reads as true.
        /// </summary>
        public override bool GetBool(string settingName, bool defaultValue) => GetInt(settingName, defaultValue ? 1 : 0) != 0;
        public override void SetBool(string settingName, bool value) => SetInt(settingName, value ? 1 : 0);
        public override int GetInt(string settingName) => GetInt(settingName, 0);
        public override int GetInt(string settingName, int defaultValue) => _ints.GetValueOrDefault(settingName, defaultValue);
        public override void SetInt(string settingName, int value) => _ints[settingName] = value;
        public override float GetFloat(string settingName) => 0;
        public override float GetFloat(string settingName, float defaultValue) => defaultValue;
        public override void SetFloat(string settingName, float value) { }
        public override string GetString(string settingName) => "";
        public override string GetString(string settingName, string defaultValue) => defaultValue;
        public override void SetString(string settingName, string value) { }
        /// <summary>
        /// The default constraint is required on this override; without it the compiler would read
        /// T? as a nullable value type and find no matching base method.
        /// </summary>
        public override T? GetObject<T>(string settingName) where T : default => default;
        public override T GetObject<T>(string settingName, T defaultValue) => defaultValue;
        public override object? GetObject(Type objectType, string settingName) => null;
        public override object? GetObject(Type objectType, string settingName, object? defaultValue) => defaultValue;
        public override void SetObject<T>(string settingName, T obj) { }
        public override void SetObject(string settingName, object? obj) { }
    }

    [Fact]
    public void Values_written_through_the_default_helper_reach_the_store_file_on_save()
    {
        var settings = NewService(new KeyValueStore(StorePath));

        settings.SetBool("Setting.MusicMuted", true);
        settings.SetFloat("Setting.MusicVolume", 0.5f);
        settings.SetInt("MyLevel", 4);
        settings.SetString("Setting.Language", "English");
        settings.SetObject("Profile", new Profile { Name = "Ann", Levels = [1, 2] });
        Assert.True(settings.Save());

        // The first engine is still alive here, so these values must come from what Save wrote and
        // not from work done at shutdown.
        var reopened = NewService(new KeyValueStore(StorePath));
        Assert.True(reopened.GetBool("Setting.MusicMuted"));
        // A bool is readable as an int, with true giving 1.
        Assert.Equal(1, reopened.GetInt("Setting.MusicMuted"));
        Assert.Equal(0.5f, reopened.GetFloat("Setting.MusicVolume"));
        Assert.Equal(4, reopened.GetInt("MyLevel"));
        Assert.Equal("English", reopened.GetString("Setting.Language"));
        var profile = reopened.GetObject<Profile>("Profile")!;
        Assert.Equal("Ann", profile.Name);
        Assert.Equal([1, 2], profile.Levels);
        Assert.Equal(5, reopened.Count);
        Assert.Equal(5, reopened.GetAllSettingNames()!.Length);
    }

    [Fact]
    public void Missing_and_mismatched_settings_read_as_the_default()
    {
        var settings = NewService(new KeyValueStore(StorePath));
        // This text is neither a number nor a valid object, so one entry serves both mismatch
        // checks below.
        settings.SetString("Text", "not json {");

        Assert.Equal(0.3f, settings.GetFloat("Setting.MusicVolume", 0.3f));
        Assert.False(settings.GetBool("Setting.PrivacyAgree"));
        Assert.True(settings.GetBool("Setting.PrivacyAgree", true));
        Assert.Equal(-1, settings.GetInt("Text", -1));
        Assert.Null(settings.GetObject<Profile>("Text"));
        Assert.Equal("d", settings.GetString("", "d"));
        Assert.False(settings.RemoveSetting("Nothing"));
        // Only "Text" was ever set: reading with a default and removing an unknown name must not
        // add entries.
        Assert.Equal(1, settings.Count);
    }

    [Fact]
    public void Remove_and_remove_all_delete_from_the_store()
    {
        var store = new KeyValueStore(StorePath);
        var settings = NewService(store);
        settings.SetInt("a", 1);
        settings.SetInt("b", 2);

        Assert.True(settings.RemoveSetting("a"));
        // Asks the store directly and without a Save, so the removal must reach it at once.
        Assert.False(store.HasKey("a"));
        settings.RemoveAllSettings();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Without_a_store_settings_live_in_memory_with_a_warning()
    {
        // Capturing starts before the service exists, so the warning is caught whenever it is
        // raised.
        using var log = new LogCapture(LogChannel.Framework);
        var settings = NewService(null);

        settings.SetBool("Flag", true);
        settings.SetInt("Count", 3);

        Assert.True(settings.GetBool("Flag"));
        Assert.Equal(3f, settings.GetFloat("Count"));
        Assert.True(settings.Save());
        // Exactly one warning is expected, however many calls the service has handled.
        Assert.Equal(1, log.Count(LogLevel.Warning, "in memory"));
    }

    [Fact]
    public void A_component_helper_named_in_the_scene_goes_on_a_child_object_and_is_saved_at_destruction()
    {
        var settings = NewService(null);
        // Set after AddComponent has returned, so the name counts only if the service creates its
        // helper later, at the latest on the SetBool below.
        settings.HelperTypeName = typeof(CountingHelper).FullName;

        settings.SetBool("Flag", true);

        var helper = Assert.IsType<CountingHelper>(settings.Helper);
        Assert.Same(settings.Owner, helper.Owner.Parent);
        Assert.Equal("Setting Helper", helper.Owner.Name);
        Assert.True(settings.GetBool("Flag"));

        settings.Owner.Destroy();
        // Destruction is checked after one frame. The test never calls Save itself, so the single
        // save counted must come from the teardown.
        settings.Engine.StepFrame(FrameworkHost.Frame);
        Assert.Equal(1, helper.Saves);
    }

    [Fact]
    public void An_unknown_helper_type_falls_back_to_the_store_helper()
    {
        using var log = new LogCapture(LogChannel.Framework);
        var store = new KeyValueStore(StorePath);
        var settings = NewService(store);
        settings.HelperTypeName = "Nowhere.NoSuchSettingHelper";

        settings.SetInt("x", 1);

        // Reads the store and not the service, which shows that the fallback helper really writes
        // there.
        Assert.Equal(1, store.GetInt("x"));
        Assert.Equal(1, log.Count(LogLevel.Error, "Nowhere.NoSuchSettingHelper"));
    }
}
