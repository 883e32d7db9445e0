using Cobble;
using Cobble.Assets;
using Cobble.Scenes;
using Cobble.Storage;
using Trellis;
using Trellis.Events;
using Trellis.Fsm;
using Trellis.Localization;
using Trellis.Procedures;
using Trellis.Resources;
using Trellis.Settings;
using Trellis.Sound;

namespace TesselGame.Tests.Shell;

/// <summary>
/// A headless engine on a manual clock with a key/value store in a temporary folder, reading the app's
/// copied assets. <see cref="BuildRoot"/> makes a root object the way a scene load does: components are
/// added and configured while the object is detached, and only then does it come to life.
/// </summary>
internal sealed class ShellHost : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _folder;

    public ShellHost(Action<KeyValueStore>? seed = null, string? assetsRoot = null)
    {
        _folder = Directory.CreateTempSubdirectory("tessel-shell-").FullName;
        StorePath = Path.Combine(_folder, "settings.kv");
        Store = new KeyValueStore(StorePath);
        seed?.Invoke(Store);
        Engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            AssetsRoot = assetsRoot ?? AssetsFolder,
            Store = Store,
        });
    }

    /// <summary>The app's assets as the build copies them next to the test assembly.</summary>
    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public string StorePath { get; }

    /// <summary>A folder of this host's own, removed with it.</summary>
    public string Folder => _folder;

    public static TextAsset Text(string name, string text) => new(name, text, System.Text.Encoding.UTF8.GetBytes(text));

    public static TextAsset ShippedText(string assetPath) =>
        Text(Path.GetFileNameWithoutExtension(assetPath), File.ReadAllText(Path.Combine(AssetsFolder, assetPath)));

    /// <summary>The store as the next run would read it from disk.</summary>
    public KeyValueStore ReopenStore() => new(StorePath);

    /// <summary>Makes the root object "TesselRoot" in a scene of its own, lets <paramref name="add"/> fill it while detached, then activates it.</summary>
    public SceneObject BuildRoot(Action<SceneObject> add)
    {
        Engine.Scenes.CreateScene("Launcher");
        var root = Engine.CreateDetached(TesselGlobal.RootObjectName);
        add(root);
        Engine.Activate(root);
        return root;
    }

    /// <summary>
    /// The services ProcedureLaunch works with, GameEntry first as in the scene, and a procedure service
    /// whose entrance is ProcedureLaunch. <paramref name="configure"/> adjusts them before the root is activated.
    /// </summary>
    public SceneObject BuildLaunchRoot(Action<LaunchParts>? configure = null)
    {
        return BuildRoot(root =>
        {
            var parts = new LaunchParts
            {
                Entry = root.AddComponent<GameEntry>(),
                Base = root.AddComponent<BaseService>(),
                Event = root.AddComponent<EventService>(),
                Fsm = root.AddComponent<FsmService>(),
                Localization = root.AddComponent<LocalizationService>(),
                Procedure = root.AddComponent<ProcedureService>(),
                Resource = root.AddComponent<ResourceService>(),
                Setting = root.AddComponent<SettingService>(),
                Sound = root.AddComponent<SoundService>(),
                BuiltinData = root.AddComponent<BuiltinDataComponent>(),
                Heartbeat = root.AddComponent<HeartbeatComponent>(),
            };
            parts.Base.JsonHelperTypeName = typeof(AppJsonHelper).FullName!;
            parts.Localization.HelperTypeName = typeof(XmlLocalizationHelper).FullName;
            parts.Setting.HelperTypeName = typeof(KeyValueSettingHelper).FullName;
            parts.Resource.ReadWritePath = Path.Combine(_folder, "resources");
            parts.Sound.Groups =
            [
                new SoundGroupSettings { Name = "Music" },
                new SoundGroupSettings { Name = "Sound", AgentCount = 2 },
                new SoundGroupSettings { Name = "UISound", AgentCount = 2 },
            ];
            parts.Procedure.ProcedureTypeNames = AllProcedureTypeNames();
            parts.Procedure.EntranceProcedureTypeName = typeof(ProcedureLaunch).FullName!;
            parts.BuiltinData.m_BuildInfoTextAsset = ShippedText("GameMain/Configs/BuildInfo.json");
            parts.BuiltinData.m_MiniGameInfoTextAsset = ShippedText("GameMain/Configs/MiniGameInfo.json");
            parts.BuiltinData.m_DefaultDictionaryTextAsset = ShippedText("GameMain/Configs/DefaultDictionary.xml");
            configure?.Invoke(parts);
        });
    }

    /// <summary>Every concrete procedure of the app, by full type name.</summary>
    public static List<string> AllProcedureTypeNames() =>
        typeof(ProcedureBase).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ProcedureBase)) && !t.IsAbstract)
            .Select(t => t.FullName!)
            .ToList();

    /// <summary>Installs the build list and scene files of the assets folder, with every app layer's component types.</summary>
    public void InstallSceneFiles()
    {
        ComponentTypes.Register(typeof(FrameworkService).Assembly);
        ComponentTypes.Register(typeof(GameEntry).Assembly);
        SceneFiles.Install(Engine);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.StepFrame(Frame);
    }

    /// <summary>Frames until <paramref name="condition"/> holds; background loads need real time, so later frames pause briefly.</summary>
    public void FramesUntil(Func<bool> condition, int maxFrames = 120, double realSeconds = 10)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Engine.StepFrame(Frame);
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < realSeconds)
        {
            Thread.Sleep(2);
            Engine.StepFrame(Frame);
        }
        Assert.True(condition(), $"condition not met within {maxFrames} frames and {realSeconds} s");
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on some system; the temp folder is cleaned by the system later.
        }
    }
}

/// <summary>The components of a launch root, for tests to adjust before it comes to life.</summary>
internal sealed class LaunchParts
{
    public required GameEntry Entry { get; init; }
    public required BaseService Base { get; init; }
    public required EventService Event { get; init; }
    public required FsmService Fsm { get; init; }
    public required LocalizationService Localization { get; init; }
    public required ProcedureService Procedure { get; init; }
    public required ResourceService Resource { get; init; }
    public required SettingService Setting { get; init; }
    public required SoundService Sound { get; init; }
    public required BuiltinDataComponent BuiltinData { get; init; }
    public required HeartbeatComponent Heartbeat { get; init; }
}
