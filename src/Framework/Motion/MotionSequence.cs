namespace Trellis.Motion;

/// <summary>
/// A handle to a sequence: a timeline of motions, gaps and callbacks played as one motion. Build it
/// before it plays (it starts on the next frame unless paused):
/// <see cref="Append"/> places a step after everything so far, <see cref="Join"/> runs a step together
/// with the one added last, <see cref="Insert"/> places one at a fixed time, <see cref="Interval"/>
/// leaves a gap and <see cref="Call"/> runs code at that point. Steps take their start values when the
/// sequence reaches them, so each continues from where the one before left its target.
/// Converts to <see cref="MotionHandle"/> for storing or nesting.
/// </summary>
public readonly struct MotionSequence : IEquatable<MotionSequence>
{
    private readonly MotionHandle _handle;

    internal MotionSequence(MotionCore core) => _handle = new MotionHandle(core);

    /// <summary>The sequence as a plain motion handle.</summary>
    public MotionHandle Handle => _handle;

    public static implicit operator MotionHandle(MotionSequence sequence) => sequence._handle;

    /// <summary>Adds <paramref name="motion"/> after everything added so far.</summary>
    public MotionSequence Append(MotionHandle motion)
    {
        if (_handle.Core is { } c) c.AddStep(motion.Core, c.Duration, "append");
        return this;
    }

    /// <summary>Adds <paramref name="motion"/> at the start time of the step added last, running beside it.</summary>
    public MotionSequence Join(MotionHandle motion)
    {
        if (_handle.Core is { } c) c.AddStep(motion.Core, c.LastStart, "join");
        return this;
    }

    /// <summary>Adds <paramref name="motion"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public MotionSequence Insert(float time, MotionHandle motion)
    {
        if (_handle.Core is { } c) c.AddStep(motion.Core, MotionHandle.Sanitize(time), "insert");
        return this;
    }

    /// <summary>Leaves a gap of <paramref name="seconds"/> after everything added so far.</summary>
    public MotionSequence Interval(float seconds)
    {
        _handle.Core?.AddInterval(MotionHandle.Sanitize(seconds));
        return this;
    }

    /// <summary>Moves everything added so far <paramref name="seconds"/> later.</summary>
    public MotionSequence LeadingInterval(float seconds)
    {
        _handle.Core?.AddLeadingInterval(MotionHandle.Sanitize(seconds));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches the end of everything added so far.</summary>
    public MotionSequence Call(Action callback)
    {
        if (_handle.Core is { } c) c.AddCallback(callback, c.Duration, "a callback");
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches <paramref name="time"/> seconds.</summary>
    public MotionSequence CallAt(float time, Action callback)
    {
        _handle.Core?.AddCallback(callback, MotionHandle.Sanitize(time), "a callback");
        return this;
    }

    /// <inheritdoc cref="MotionHandle.IsActive"/>
    public bool IsActive => _handle.IsActive;

    /// <inheritdoc cref="MotionHandle.IsPlaying"/>
    public bool IsPlaying => _handle.IsPlaying;

    /// <inheritdoc cref="MotionHandle.IsComplete"/>
    public bool IsComplete => _handle.IsComplete;

    /// <summary>Length of one loop: the end of the step that ends last, gaps included.</summary>
    public float Duration => _handle.Duration;

    /// <inheritdoc cref="MotionHandle.TotalDuration"/>
    public float TotalDuration => _handle.TotalDuration;

    /// <inheritdoc cref="MotionHandle.CompletedLoops"/>
    public int CompletedLoops => _handle.CompletedLoops;

    /// <inheritdoc cref="MotionHandle.Elapsed"/>
    public float Elapsed(bool includeLoops = true) => _handle.Elapsed(includeLoops);

    /// <inheritdoc cref="MotionHandle.ElapsedPercentage"/>
    public float ElapsedPercentage(bool includeLoops = true) => _handle.ElapsedPercentage(includeLoops);

    /// <summary>A curve over the whole timeline (default linear); eased time is kept within the sequence.</summary>
    public MotionSequence WithEasing(Easing easing) => new(_handle.WithEasing(easing));

    /// <inheritdoc cref="MotionHandle.WithDelay"/>
    public MotionSequence WithDelay(float seconds) => new(_handle.WithDelay(seconds));

    /// <inheritdoc cref="MotionHandle.WithLoops"/>
    public MotionSequence WithLoops(int count, LoopMode mode = LoopMode.Restart) => new(_handle.WithLoops(count, mode));

    /// <inheritdoc cref="MotionHandle.WhenUpdated"/>
    public MotionSequence WhenUpdated(Action? callback) => new(_handle.WhenUpdated(callback));

    /// <inheritdoc cref="MotionHandle.WhenComplete"/>
    public MotionSequence WhenComplete(Action? callback) => new(_handle.WhenComplete(callback));

    /// <inheritdoc cref="MotionHandle.WhenLooped"/>
    public MotionSequence WhenLooped(Action? callback) => new(_handle.WhenLooped(callback));

    /// <inheritdoc cref="MotionHandle.KeepAlive"/>
    public MotionSequence KeepAlive(bool keep = true) => new(_handle.KeepAlive(keep));

    /// <inheritdoc cref="MotionHandle.UseRealTime"/>
    public MotionSequence UseRealTime(bool realTime = true) => new(_handle.UseRealTime(realTime));

    /// <inheritdoc cref="MotionHandle.Play"/>
    public MotionSequence Play() => new(_handle.Play());

    /// <inheritdoc cref="MotionHandle.Pause"/>
    public MotionSequence Pause() => new(_handle.Pause());

    /// <inheritdoc cref="MotionHandle.Restart"/>
    public MotionSequence Restart(bool includeDelay = true) => new(_handle.Restart(includeDelay));

    /// <inheritdoc cref="MotionHandle.Rewind"/>
    public MotionSequence Rewind() => new(_handle.Rewind());

    /// <inheritdoc cref="MotionHandle.Complete"/>
    public void Complete() => _handle.Complete();

    /// <inheritdoc cref="MotionHandle.Kill"/>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    private MotionSequence(MotionHandle handle) => _handle = handle;

    public bool Equals(MotionSequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is MotionSequence other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(MotionSequence left, MotionSequence right) => left.Equals(right);

    public static bool operator !=(MotionSequence left, MotionSequence right) => !left.Equals(right);
}
