namespace Cobble;

/// <summary>
/// Game and real time as seen by components. Game time is real time multiplied by the time
/// scale, so everything that waits on game time stands still while the scale is 0.
/// </summary>
public sealed class EngineTime
{
    /// <summary>The fixed physics step in seconds of game time.</summary>
    public const float DefaultPhysicsStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Multiplier from real to game time; 0 pauses game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds since start (advances by scaled frame steps).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Real seconds since start, counted frame by frame (not scaled).</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Game seconds of the current frame (0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float PhysicsStep { get; set; } = DefaultPhysicsStep;

    /// <summary>Game time at the start of the physics step being run.</summary>
    public double PhysicsTime { get; internal set; }

    /// <summary>True while the engine runs physics steps (so DeltaTime reads as the step).</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Cap on one frame's real step so that a stall does not trigger a long catch-up.</summary>
    public float MaxFrameStep { get; set; } = 1f / 3f;

    /// <summary>Real seconds since the engine started, read from the clock (not frame-quantised).</summary>
    public double RealTimeSinceStartup => _clock.Now - _startedAt;

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int PhysicsStepsThisFrame { get; internal set; }

    /// <summary>
    /// How far the frame lies between the last physics step and the next one, 0..1 (the game time left over
    /// after this frame's steps, in steps). Dynamic bodies are drawn this far from their pose before the last
    /// step towards their pose after it.
    /// </summary>
    public float PhysicsInterpolation { get; internal set; }

    /// <summary>Frame step to use in per-frame code: the physics step inside a physics step, else the frame's.</summary>
    public float Step => InPhysicsStep ? PhysicsStep : DeltaTime;

    private readonly IClock _clock;
    private readonly double _startedAt;

    internal EngineTime(IClock clock)
    {
        _clock = clock;
        _startedAt = clock.Now;
    }
}
