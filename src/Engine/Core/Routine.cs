using System.Collections;

namespace Cobble;

/// <summary>A running routine: a stack of enumerators and what it waits for.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        PhysicsStep,
        Condition,
        Other,
    }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double ResumeAt;
    internal ConditionWait? Condition;
    internal Routine? Awaited;
    internal long StartedFrame;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
