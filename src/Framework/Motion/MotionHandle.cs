using Cobble.Logging;

namespace Trellis.Motion;

/// <summary>
/// A handle to one motion (a value motion, a timer or a sequence): configure it while building,
/// steer it while it lives. A handle whose motion has ended and gone (killed, or finished without
/// <see cref="KeepAlive"/>) answers "not active" and ignores every call, so keeping one in a field is
/// always safe; <c>default</c> is such a handle too. Settings return the handle for chaining.
/// </summary>
public readonly struct MotionHandle : IEquatable<MotionHandle>
{
    private readonly MotionCore? _core;
    private readonly int _generation;

    internal MotionHandle(MotionCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The live motion, or null once it is gone.</summary>
    internal MotionCore? Core => _core != null && _core.Generation == _generation ? _core : null;

    /// <summary>True until the motion is killed (or ends on its own without <see cref="KeepAlive"/>).</summary>
    public bool IsActive => Core != null;

    /// <summary>True while the motion advances by itself (not paused, not finished, not inside a sequence).</summary>
    public bool IsPlaying => Core is { IsPlaying: true, IsChild: false };

    /// <summary>True once the motion reached its end (a kept-alive motion stays complete until restarted).</summary>
    public bool IsComplete => Core?.IsComplete ?? false;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => (float)(Core?.Duration ?? 0);

    /// <summary>Delay plus all loops in seconds; infinity for endless loops.</summary>
    public float TotalDuration => (float)(Core?.TotalDuration ?? 0);

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Core?.CompletedLoops ?? 0;

    /// <summary>Seconds played after the delay: of all loops, or of the current loop only.</summary>
    public float Elapsed(bool includeLoops = true) => (float)(Core?.Elapsed(includeLoops) ?? 0);

    /// <summary>
    /// Fraction played after the delay, 0 to 1: of all loops together, or of the current loop only.
    /// Endless loops always answer for the current loop.
    /// </summary>
    public float ElapsedPercentage(bool includeLoops = true) => Core?.ElapsedFraction(includeLoops) ?? 0f;

    /// <summary>The curve the motion's progress follows (default: <see cref="Easing.QuadOut"/>; sequences and shakes: linear).</summary>
    public MotionHandle WithEasing(Easing easing)
    {
        if (Core is { } c)
        {
            c.Easing = easing;
            c.CustomEasing = null;
        }
        return this;
    }

    /// <summary>A curve of one's own: progress 0..1 in, eased progress out (the ends stay exactly 0 and 1).</summary>
    public MotionHandle WithEasing(Func<float, float> curve)
    {
        if (Core is { } c) c.CustomEasing = curve;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (and again on every restart that includes it).</summary>
    public MotionHandle WithDelay(float seconds)
    {
        if (Core is { } c && CanChangeTiming(c, "delay")) c.Delay = Sanitize(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: endless) in <paramref name="mode"/>.</summary>
    public MotionHandle WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (Core is not { } c || !CanChangeTiming(c, "loops")) return this;
        if (count == 0 || count < -1)
        {
            Log.Warning(LogChannel.Framework, $"motion: {count} loops is not a loop count (1 or more, or -1 for endless); 1 used");
            count = 1;
        }
        c.Loops = count;
        c.LoopMode = mode;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> after every step that moved the motion (replaces an earlier one).</summary>
    public MotionHandle WhenUpdated(Action? callback)
    {
        if (Core is { } c) c.Updated = callback;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once the last loop ended (replaces an earlier one). Not run when killed without completion.</summary>
    public MotionHandle WhenComplete(Action? callback)
    {
        if (Core is { } c) c.Completed = callback;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the end of every loop, the last included (replaces an earlier one).</summary>
    public MotionHandle WhenLooped(Action? callback)
    {
        if (Core is { } c) c.Looped = callback;
        return this;
    }

    /// <summary>Keeps the motion after it completes (paused at its end) so that it can be restarted; kill it when done.</summary>
    public MotionHandle KeepAlive(bool keep = true)
    {
        if (Core is { } c) c.AutoKill = !keep;
        return this;
    }

    /// <summary>Advances in real seconds, through pauses and slow motion (ignored inside a sequence).</summary>
    public MotionHandle UseRealTime(bool realTime = true)
    {
        if (Core is { } c) c.UseRealTime = realTime;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value (set before the motion starts).</summary>
    public MotionHandle AsRelative(bool relative = true)
    {
        if (Core is { } c) c.Relative = relative;
        return this;
    }

    /// <summary>Rounds positions to whole units.</summary>
    public MotionHandle WithSnapping(bool snapping = true)
    {
        if (Core is { } c) c.Snapping = snapping;
        return this;
    }

    /// <summary>Starts or resumes. A completed motion stays at its end: use <see cref="Restart"/>.</summary>
    public MotionHandle Play()
    {
        Core?.Play();
        return this;
    }

    /// <summary>Stops advancing where it is; <see cref="Play"/> resumes. A motion paused before its first frame never starts until played.</summary>
    public MotionHandle Pause()
    {
        Core?.Pause();
        return this;
    }

    /// <summary>Puts the targets back to the start values and plays from the start (with or without the delay).</summary>
    public MotionHandle Restart(bool includeDelay = true)
    {
        Core?.Restart(includeDelay);
        return this;
    }

    /// <summary>Puts the targets back to the start values and pauses there.</summary>
    public MotionHandle Rewind()
    {
        Core?.Rewind();
        return this;
    }

    /// <summary>Jumps to the end values and runs the completion callbacks; the motion then goes unless kept alive.</summary>
    public void Complete() => Core?.Complete();

    /// <summary>Ends the motion for good. With <paramref name="complete"/> the targets first jump to their end values and the completion callbacks run (unless it had completed already).</summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);

    private static bool CanChangeTiming(MotionCore core, string what)
    {
        if (!core.IsChild && !core.Started) return true;
        Log.Warning(LogChannel.Framework, core.IsChild
            ? $"motion: the {what} of a {core.Describe()} cannot change once it is in a sequence"
            : $"motion: the {what} of a {core.Describe()} cannot change once it has started");
        return false;
    }

    internal static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;

    public bool Equals(MotionHandle other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is MotionHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(MotionHandle left, MotionHandle right) => left.Equals(right);

    public static bool operator !=(MotionHandle left, MotionHandle right) => !left.Equals(right);
}
