using Cobble.Assets;
using Cobble.Audio;
using Cobble.Hosting;
using Cobble.Input;
using Cobble.Logging;
using Cobble.Physics;
using Cobble.Platform.Null;
using Cobble.Rendering;
using Cobble.Scenes;
using Cobble.Storage;
using Cobble.UI;

namespace Cobble;

/// <summary>
/// One running game: the clock, the frame loop, scenes and the systems that serve components.
/// Everything runs on the thread that ticks it; other threads hand work over with <see cref="Post"/>.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private readonly IClock _clock;
    private double _lastClock;
    private double _physicsAccumulator;
    private int _nextObjectId;
    private bool _disposed;

    private readonly ComponentList _frameList = new();
    private readonly ComponentList _physicsList = new();
    private readonly ComponentList _lateList = new();
    // Sized up front: objects destroyed and components switched on in play (a passenger boarding, one stepping
    // out) then queue without allocating.
    private readonly List<Component> _firstFrameQueue = new(64);
    private readonly List<Component> _firstFrameRunning = new(64);
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(16);
    private readonly List<Action> _posted = [];
    private readonly List<Action> _postedRunning = [];
    private readonly object _postLock = new();

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        // From here on the creating code flow logs as this engine (its components log while it builds them).
        LogScope.MakeCurrent();
        _clock = options.Clock ?? new SystemClock();
        _lastClock = _clock.Now;
        Time = new EngineTime(_clock);
        Graphics = options.Graphics ?? new NullGraphicsDevice();
        AudioDevice = options.Audio ?? new NullAudioDevice(_clock);
        InputDevice = options.Input ?? new NullInputDevice();
        Store = options.Store;
        Scheduler = new Scheduler(Time);
        Routines = new RoutineRunner(this);
        Assets = new AssetStore(this, options.AssetsRoot);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState(InputDevice, Graphics);
        Audio = new AudioSystem(this, AudioDevice);
        Rendering = new RenderSystem(this);
        UI = new UiSystem(this);
        Host = new HostBridge(this, options.Host, options.UrlOpener ?? new SystemUrlOpener());
    }

    public EngineOptions Options { get; }

    /// <summary>This engine's own log: its sinks and its engine-channel switch.</summary>
    public EngineLog LogScope { get; } = new();
    public EngineTime Time { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public RenderSystem Rendering { get; }
    public UiSystem UI { get; }
    public AssetStore Assets { get; }
    public HostBridge Host { get; }
    public StartupLogo StartupLogo { get; } = new();
    public KeyValueStore? Store { get; }
    public IGraphicsDevice Graphics { get; }
    public IAudioDevice AudioDevice { get; }
    public IInputDevice InputDevice { get; }

    /// <summary>True once something asked the game to end (a quit call or the window's close button).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Called once per frame after drawing, before end-of-frame routines (debug overlays, screenshots).</summary>
    public event Action? AfterDraw;

    /// <summary>Asks the frame loop to end after this frame.</summary>
    public void Quit()
    {
        if (!QuitRequested) Log.Info(LogChannel.Engine, "quit requested");
        QuitRequested = true;
    }

    /// <summary>Queues work for the main thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action work)
    {
        lock (_postLock) _posted.Add(work);
    }

    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>Runs a component hook and logs (instead of spreading) whatever it throws.</summary>
    internal void SafeCall(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, $"exception in {what} of component {c.GetType().Name} on object '{c.Owner?.Name}'", ex);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scenes.UnloadEverything();
        RunDestroyQueue();
        Physics.Dispose();
        Audio.Dispose();
        Assets.Dispose();
        Graphics.Dispose();
        AudioDevice.Dispose();
        Store?.WaitForPendingWrite();
    }
}
