using Cobble;
using Cobble.Logging;
using Cobble.Scenes;
using Cobble.Storage;
using Trellis;
using Trellis.Procedures;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Chain;

/// <summary>
/// One run of the real app, headless: an engine on a manual clock with the scripted native host and a
/// key/value store in a folder (a second host on the same folder is the next start of the same
/// installation; without one the host makes its own), the shipped build list and scenes (or a broken copy of them), and the procedure recorder.
/// </summary>
internal sealed class ChainHost : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempFolder? _ownFolder;

    public ChainHost(string? folder = null, string? assetsRoot = null)
    {
        if (folder == null)
        {
            _ownFolder = new TempFolder();
            folder = _ownFolder.Path;
        }
        StorePath = Path.Combine(folder, "settings.kv");
        Store = new KeyValueStore(StorePath);
        Bridge = new ScriptedHost();
        Engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            AssetsRoot = assetsRoot ?? ShellHost.AssetsFolder,
            Store = Store,
            Host = Bridge,
        });
        Bridge.Engine = Engine;
        Procedures = new ProcedureRecorder(Engine);
        Log = new LogCapture(Engine);
        ComponentTypes.Register(typeof(FrameworkService).Assembly);
        ComponentTypes.Register(typeof(GameEntry).Assembly);
        SceneFiles.Install(Engine);
    }

    public Engine Engine { get; }
    public ScriptedHost Bridge { get; }
    public KeyValueStore Store { get; }
    public string StorePath { get; }
    public ProcedureRecorder Procedures { get; }

    /// <summary>Every line of this run, from the first frame on (empty <see cref="LogCapture.Problems"/>: no error, no exception).</summary>
    public LogCapture Log { get; }

    public Procedure? Current => GameEntry.Procedure?.CurrentProcedure;

    /// <summary>Loads the Launcher scene (build index 0) as the desktop does; nothing runs until the first frame.</summary>
    public void LoadLauncher()
    {
        Assert.Equal("Launcher", Engine.Scenes.GetNameByBuildIndex(0));
        Assert.NotNull(Engine.Scenes.LoadImmediately("Launcher"));
    }

    /// <summary>The component of the Launcher's root object, to adjust before the first frame.</summary>
    public T RootComponent<T>() where T : Component =>
        Engine.Find(TesselGlobal.RootObjectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on the root");

    /// <summary>One frame; background loads (asset files) finish in real time, so each frame also lets a little pass.</summary>
    public void Step()
    {
        Engine.StepFrame(Frame);
        Thread.Sleep(1);
    }

    /// <summary>Frames until <paramref name="condition"/> holds; fails after <paramref name="maxGameSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float maxGameSeconds = 40f)
    {
        var end = Engine.Time.GameTime + maxGameSeconds;
        while (!condition())
        {
            Assert.True(Engine.Time.GameTime < end,
                $"not reached within {maxGameSeconds} s; current {Current?.GetType().Name ?? "(none)"}; entered: {string.Join(", ", Procedures.Entered)}; " +
                $"warnings and errors: {string.Join(" | ", Procedures.At(LogLevel.Warning).Concat(Procedures.At(LogLevel.Error)))}");
            Step();
        }
    }

    /// <summary>Frames until procedure <typeparamref name="T"/> is current.</summary>
    public void RunUntil<T>(float maxGameSeconds = 40f) where T : Procedure => RunUntil(() => Current is T, maxGameSeconds);

    /// <summary>Frames for <paramref name="gameSeconds"/> of game time.</summary>
    public void RunFor(float gameSeconds)
    {
        var end = Engine.Time.GameTime + gameSeconds;
        while (Engine.Time.GameTime < end) Step();
    }

    /// <summary>A long wait in coarse frames of a quarter second (nothing in it needs finer steps).</summary>
    public void Wait(float gameSeconds)
    {
        var end = Engine.Time.GameTime + gameSeconds;
        while (Engine.Time.GameTime < end) Engine.StepFrame(0.25f);
    }

    public void Dispose()
    {
        Procedures.Dispose();
        Log.Dispose();
        Engine.Dispose();
        _ownFolder?.Dispose();
    }
}
