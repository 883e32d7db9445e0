using Cobble;
using Trellis;
using Trellis.Config;
using Trellis.DataNodes;
using Trellis.DataTables;
using Trellis.Debugger;
using Trellis.Download;
using Trellis.Entities;
using Trellis.Events;
using Trellis.FileSystem;
using Trellis.Fsm;
using Trellis.Localization;
using Trellis.Network;
using Trellis.ObjectPools;
using Trellis.Procedures;
using Trellis.Resources;
using Trellis.SceneLoading;
using Trellis.Settings;
using Trellis.Sound;
using Trellis.UI;
using Trellis.WebRequests;

namespace TesselGame;

/// <summary>
/// The app's one way to its services. It sits on the root object of the first scene: when created it
/// records that object in <see cref="TesselGlobal"/> and keeps it across scene loads; on its first frame
/// it looks every service up once, by exact type, in the framework's registry. That frame runs before
/// the procedure service enters the first procedure (at the end of the same frame), so the properties
/// are complete before any procedure runs. A service missing from the scene leaves its property null.
/// </summary>
public sealed class GameEntry : Component
{
    // The entry whose lookups the properties hold; only it clears them when it goes.
    private static GameEntry? s_Current;

    /// <summary>The base service: frame rate, game speed and pause, editor settings, the JSON converter.</summary>
    public static BaseService? Base { get; private set; }
    /// <summary>Typed config values by key, read from config assets.</summary>
    public static ConfigService? Config { get; private set; }
    /// <summary>The data-node tree.</summary>
    public static DataNodeService? DataNode { get; private set; }
    /// <summary>The data tables.</summary>
    public static DataTableService? DataTable { get; private set; }
    /// <summary>The in-game debugger window.</summary>
    public static DebuggerService? Debugger { get; private set; }
    /// <summary>The downloader.</summary>
    public static DownloadService? Download { get; private set; }
    /// <summary>The entity manager.</summary>
    public static EntityService? Entity { get; private set; }
    /// <summary>The event pool: subscribe, fire queued or at once.</summary>
    public static EventService? Event { get; private set; }
    /// <summary>The virtual file systems.</summary>
    public static FileSystemService? FileSystem { get; private set; }
    /// <summary>The state machines.</summary>
    public static FsmService? Fsm { get; private set; }
    /// <summary>The current language and the dictionaries.</summary>
    public static LocalizationService? Localization { get; private set; }
    /// <summary>The network channels.</summary>
    public static NetworkService? Network { get; private set; }
    /// <summary>The object pools.</summary>
    public static ObjectPoolService? ObjectPool { get; private set; }
    /// <summary>The procedure machine and its current procedure.</summary>
    public static ProcedureService? Procedure { get; private set; }
    /// <summary>The resource loader: resource mode, current variant, asset loading.</summary>
    public static ResourceService? Resource { get; private set; }
    /// <summary>The scene loader.</summary>
    public static SceneLoadService? Scene { get; private set; }
    /// <summary>The stored settings.</summary>
    public static SettingService? Setting { get; private set; }
    /// <summary>The sound groups.</summary>
    public static SoundService? Sound { get; private set; }
    /// <summary>The form manager.</summary>
    public static FormService? UI { get; private set; }
    /// <summary>The web request queue.</summary>
    public static WebRequestService? WebRequest { get; private set; }
    /// <summary>The build records and the built-in dictionary.</summary>
    public static BuiltinDataComponent? BuiltinData { get; private set; }
    /// <summary>The heartbeat towards the switch server.</summary>
    public static HeartbeatComponent? Heartbeat { get; private set; }
    /// <summary>The remote switch.</summary>
    public static SwitchComponent? Switch { get; private set; }
    /// <summary>The ad and platform facade.</summary>
    public static AdComponent? Ad { get; private set; }

    protected override void OnCreated()
    {
        TesselGlobal.RootObject = Owner;
        Owner.KeepAcrossScenes();
    }

    protected override void OnFirstFrame()
    {
        var registry = ServiceRegistry.For(Engine);
        s_Current = this;
        InitBuiltinComponents(registry);
        InitCustomComponents(registry);
        AssetUtility.CurrentLanguage = static () => Localization?.Language ?? Language.Unspecified;
        RegisterDebuggerPages();
        // Every scene loaded from now on shows its labels in the chosen language.
        if (Owner.GetComponent<ScreenTextLocalizer>() == null) Owner.AddComponent<ScreenTextLocalizer>();
        // A start-up step that shows nothing for long says so.
        if (Owner.GetComponent<StartupWaitIndicator>() == null) Owner.AddComponent<StartupWaitIndicator>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(TesselGlobal.RootObject, Owner)) TesselGlobal.RootObject = null;
        if (s_Current != this) return;
        // Services of a destroyed root must not be reached through stale properties.
        s_Current = null;
        InitBuiltinComponents(null);
        InitCustomComponents(null);
        AssetUtility.CurrentLanguage = null;
    }

    private static void InitBuiltinComponents(ServiceRegistry? registry)
    {
        Base = registry?.Get<BaseService>();
        Config = registry?.Get<ConfigService>();
        DataNode = registry?.Get<DataNodeService>();
        DataTable = registry?.Get<DataTableService>();
        Debugger = registry?.Get<DebuggerService>();
        Download = registry?.Get<DownloadService>();
        Entity = registry?.Get<EntityService>();
        Event = registry?.Get<EventService>();
        FileSystem = registry?.Get<FileSystemService>();
        Fsm = registry?.Get<FsmService>();
        Localization = registry?.Get<LocalizationService>();
        Network = registry?.Get<NetworkService>();
        ObjectPool = registry?.Get<ObjectPoolService>();
        Procedure = registry?.Get<ProcedureService>();
        Resource = registry?.Get<ResourceService>();
        Scene = registry?.Get<SceneLoadService>();
        Setting = registry?.Get<SettingService>();
        Sound = registry?.Get<SoundService>();
        UI = registry?.Get<FormService>();
        WebRequest = registry?.Get<WebRequestService>();
    }

    private static void InitCustomComponents(ServiceRegistry? registry)
    {
        BuiltinData = registry?.Get<BuiltinDataComponent>();
        Heartbeat = registry?.Get<HeartbeatComponent>();
        Switch = registry?.Get<SwitchComponent>();
        Ad = registry?.Get<AdComponent>();
    }

    private static void RegisterDebuggerPages()
    {
        var debugger = Debugger;
        if (debugger == null) return;
        debugger.ProcedureNameProvider ??= static () => Procedure?.CurrentProcedure?.GetType().Name;
        if (Localization != null && Setting != null)
            debugger.RegisterPage(ChangeLanguageDebuggerWindow.PagePath, new ChangeLanguageDebuggerWindow(Localization, Setting));
    }
}
