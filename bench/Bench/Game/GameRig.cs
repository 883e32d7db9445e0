using System.Globalization;
using Cobble.Platform.Null;
using Cobble.Rendering;
using Cobble.Scenes;
using Cobble.Storage;

namespace Cobble.Bench.Game;

/// <summary>
/// The real game inside this process, built the way the desktop executable builds it (every layer's
/// component types, the scene files, a settings store of its own in a temporary folder), on a window the
/// caller passes or headless on a fast fixed clock. Levels are loaded by name and driven by the autopilot.
/// </summary>
internal sealed class GameRig : IDisposable
{
    private static bool s_typesRegistered;
    private readonly string _folder;

    /// <param name="audio">The sound device; the silent null device when none is given.</param>
    public GameRig(IGraphicsDevice? window, string? assetsRoot, Cobble.Audio.IAudioDevice? audio = null)
    {
        _folder = Directory.CreateTempSubdirectory("bench-game-").FullName;
        Headless = window == null;
        Clock = Headless ? new ManualClock() : null;
        if (!s_typesRegistered)
        {
            ComponentTypes.Register(typeof(Trellis.FrameworkService).Assembly);
            ComponentTypes.Register(typeof(TesselGame.XORUtil).Assembly);
            ComponentTypes.Register(typeof(BusCity.Desktop.DesktopApp).Assembly);
            s_typesRegistered = true;
        }
        Engine = new Engine(new EngineOptions
        {
            AppName = BusCity.Desktop.DesktopApp.AppName,
            AssetsRoot = assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets"),
            Clock = Clock,
            Graphics = window ?? new NullGraphicsDevice(1280, 720),
            Audio = audio ?? new NullAudioDevice(),
            Input = new NullInputDevice(),
            Store = new KeyValueStore(Path.Combine(_folder, KeyValueStore.DefaultFileName)),
        });
        Engine.Rendering.SkipWorldWhenHeadless = Headless;
        SceneFiles.Install(Engine);
    }

    public Engine Engine { get; }

    /// <summary>The fast clock of a headless rig; null for a window on the real clock.</summary>
    public ManualClock? Clock { get; }

    public bool Headless { get; }

    /// <summary>The autopilot of the level loaded last.</summary>
    public TesselGame.AutopilotSession? Session { get; private set; }

    public static string LevelName(int level) => string.Format(CultureInfo.InvariantCulture, "Level {0}", level);

    /// <summary>
    /// Loads a level and puts the autopilot on it. Returns the wall time in milliseconds from the load until its
    /// first frame has run (the scenery and the components' first-frame work belong to loading), or null when
    /// the level did not load.
    /// </summary>
    public double? LoadLevel(int level)
    {
        Engine.Store?.SetInt(TesselGame.GamePrefs.MyLevel, level);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var scene = Engine.Scenes.LoadImmediately(LevelName(level));
        if (scene == null) return null;
        Session = Engine.CreateObject("Autopilot Session").AddComponent<TesselGame.AutopilotSession>();
        Frame();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>One frame: one physics step on the fast clock, the real time since the last frame in a window.</summary>
    public void Frame()
    {
        if (Clock != null) Engine.StepFrame(Engine.Time.PhysicsStep);
        else Engine.Tick();
    }

    public bool Finished => Session?.Finished ?? true;

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
