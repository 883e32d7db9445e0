namespace Cobble;

/// <summary>
/// What a routine yields to pause. Yielding null waits for the next frame; yielding another
/// IEnumerator runs it to its end first; yielding a <see cref="Routine"/> waits for it to finish.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new PhysicsStepWait();

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed (stands still at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, paused or not.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Resumes on the first frame where <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, whileTrue: false);

    /// <summary>Resumes on the first frame where <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, whileTrue: true);
}

internal sealed class EndOfFrameWait : Wait;

internal sealed class PhysicsStepWait : Wait;

/// <summary>A reusable wait for a fixed number of seconds; keep one in a field to avoid allocating per yield.</summary>
internal sealed class SecondsWait(float seconds, bool realTime) : Wait
{
    public float Duration { get; } = seconds;
    public bool RealTime { get; } = realTime;
}

internal sealed class ConditionWait(Func<bool> condition, bool whileTrue) : Wait
{
    public bool IsSatisfied() => condition() != whileTrue;
}
