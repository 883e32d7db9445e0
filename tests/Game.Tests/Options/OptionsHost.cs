using Cobble;
using Cobble.Input;
using Cobble.Storage;
using Trellis.Localization;
using Trellis.Settings;
using Trellis.Sound;

namespace TesselGame.Tests.Options;

/// <summary>
/// A headless engine over a settings file in a temporary folder, with the root services the options use: the
/// settings service with the app's helper, and optionally the sound groups and the localization. A second host
/// over the same file (<see cref="Restart"/>) is the next run of the game.
/// </summary>
internal sealed class OptionsHost : IDisposable
{
    private readonly bool _ownsFolder;

    public OptionsHost(bool withSound = true, bool withLocalization = true, bool withSettings = true, Action<KeyValueStore>? seed = null)
        : this(Directory.CreateTempSubdirectory("tessel-options-").FullName, withSound, withLocalization, withSettings, seed, ownsFolder: true)
    {
    }

    private OptionsHost(string folder, bool withSound, bool withLocalization, bool withSettings, Action<KeyValueStore>? seed, bool ownsFolder)
    {
        Folder = folder;
        _ownsFolder = ownsFolder;
        Store = new KeyValueStore(StorePath);
        seed?.Invoke(Store);
        Input = new ScriptedInputDevice();
        Engine = new Engine(new EngineOptions { Clock = new ManualClock(), Store = Store, Input = Input });
        Engine.Scenes.CreateScene("Root");
        var root = Engine.CreateDetached("Root");
        if (withSettings) Setting = root.AddComponent<SettingService>();
        if (Setting != null) Setting.HelperTypeName = typeof(KeyValueSettingHelper).FullName;
        if (withSound)
        {
            Sound = root.AddComponent<SoundService>();
            Sound.Groups =
            [
                new SoundGroupSettings { Name = "Music", Volume = GameOptions.DefaultMusicVolume },
                new SoundGroupSettings { Name = "Sound", AgentCount = 2 },
                new SoundGroupSettings { Name = "UISound", AgentCount = 2 },
            ];
        }
        if (withLocalization) Localization = root.AddComponent<LocalizationService>();
        Engine.Activate(root);
        Root = root;
    }

    public string Folder { get; }
    public string StorePath => Path.Combine(Folder, "settings.kv");
    public KeyValueStore Store { get; }
    public ScriptedInputDevice Input { get; }
    public Engine Engine { get; }
    public SceneObject Root { get; }
    public SettingService? Setting { get; }
    public SoundService? Sound { get; }
    public LocalizationService? Localization { get; }

    /// <summary>The options of this run, read from the store when first asked for.</summary>
    public GameOptions Options => GameOptions.For(Engine);

    /// <summary>The store as the next run reads it from disk.</summary>
    public KeyValueStore ReopenStore() => new(StorePath);

    /// <summary>A new run over the same settings file (this host keeps the folder; dispose the new one first).</summary>
    public OptionsHost Restart(bool withSound = true, bool withLocalization = true) =>
        new(Folder, withSound, withLocalization, withSettings: true, seed: null, ownsFolder: false);

    public void Step() => Engine.StepFrame(1f / 60f);

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on some system; the temp folder is cleaned by the system later.
        }
    }
}
