namespace Trellis.Debugger;

/// <summary>
/// Facts about the running game: frame rate and frame time, time scale and clocks, the active scene
/// and the current procedure, memory and what the last frame drew.
/// </summary>
public sealed class InformationPage : IDebuggerPage
{
    private const float RateWindow = 0.5f;
    private const float MemorySampleInterval = 1f;
    private const double Megabyte = 1024.0 * 1024.0;

    private readonly DebuggerService _service;
    private float _rateTime;
    private int _rateFrames;
    /// <summary>
    /// Starts full so that the first update takes a sample at once; adding a frame's time to
    /// float.MaxValue rounds back to the same value, so it does not overflow.
    /// </summary>
    private float _memoryTimer = float.MaxValue;
    private long _workingSet;

    public InformationPage(DebuggerService service) => _service = service ?? throw new ArgumentNullException(nameof(service));

    public string Title => "Information";

    /// <summary>Frames per real second, measured over the last half second.</summary>
    public float FrameRate { get; private set; }

    public void Initialize() { }

    public void OnEnter()
    {
        // Frames counted on an earlier visit must not mix with new ones. FrameRate is left alone,
        // so the old figure shows until a new window completes.
        _rateTime = 0;
        _rateFrames = 0;
        _memoryTimer = float.MaxValue;
    }

    public void OnLeave() { }

    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        _rateTime += realElapseSeconds;
        _rateFrames++;
        if (_rateTime >= RateWindow)
        {
            // Divides by the time really elapsed, not by RateWindow, because the last frame
            // usually overshoots it: 31 frames in 0.516 s give about 60.1.
            FrameRate = _rateFrames / _rateTime;
            _rateTime = 0;
            _rateFrames = 0;
        }
        // Reading the process's working set asks the system, so it is sampled, not read per frame.
        _memoryTimer += realElapseSeconds;
        if (_memoryTimer >= MemorySampleInterval)
        {
            _memoryTimer = 0;
            _workingSet = Environment.WorkingSet;
        }
    }

    public void OnDraw(DebuggerCanvas canvas)
    {
        var engine = _service.Engine;
        var time = engine.Time;

        canvas.Section("Frame");
        canvas.Field("Frame rate", FrameRate, "F1");
        canvas.Field("Frame time (ms)", engine.LastFrame.TotalMs, "F2");
        canvas.Field("Update (ms)", engine.LastFrame.UpdateMs, "F2");
        canvas.Field("Physics (ms)", engine.LastFrame.PhysicsMs, "F2");
        canvas.Field("Render (ms)", engine.LastFrame.RenderMs, "F2");
        canvas.Field("Physics steps", engine.LastFrame.PhysicsSteps);
        canvas.Field("Dropped steps (total)", engine.DroppedPhysicsSteps);
        canvas.Field("Frame count", time.FrameCount);

        canvas.Section("Time");
        canvas.Field("Time scale", time.TimeScale, "F2");
        canvas.Field("Game time (s)", time.GameTime, "F2");
        canvas.Field("Real time (s)", time.UnscaledTime, "F2");

        canvas.Section("Scene");
        var scene = engine.Scenes.ActiveScene;
        canvas.Field("Active scene", scene?.Name ?? "(none)");
        canvas.Field("Build index", scene?.BuildIndex ?? -1);
        canvas.Field("Procedure", ProcedureName() ?? "(none)");

        canvas.Section("Memory");
        canvas.Field("Managed heap (MB)", GC.GetTotalMemory(false) / Megabyte, "F1");
        canvas.Field("Working set (MB)", _workingSet / Megabyte, "F1");
        canvas.Field("Collections gen 0", GC.CollectionCount(0));
        canvas.Field("Collections gen 1", GC.CollectionCount(1));
        canvas.Field("Collections gen 2", GC.CollectionCount(2));

        canvas.Section("Rendering");
        canvas.Field("Screen width", engine.Graphics.Width);
        canvas.Field("Screen height", engine.Graphics.Height);
        canvas.Field("Draw calls", engine.Rendering.Stats.DrawCalls);
        canvas.Field("Culled", engine.Rendering.Stats.Culled);
        canvas.Field("Cameras", engine.Rendering.Stats.Cameras);
    }

    public void Shutdown() { }

    private string? ProcedureName()
    {
        var provider = _service.ProcedureNameProvider;
        if (provider == null) return null;
        try
        {
            return provider();
        }
        catch (Exception ex)
        {
            Cobble.Logging.Log.Error(Cobble.Logging.LogChannel.Framework, "debugger: the procedure name provider threw; it is dropped", ex);
            // Clearing the provider keeps the same error from being logged again on the next draw,
            // and returning null lets the rest of the page draw with "(none)" until a new provider
            // is set.
            _service.ProcedureNameProvider = null;
            return null;
        }
    }
}
