namespace Trellis.Fsm;

/// <summary>
/// A state of a <see cref="StateMachine{TOwner}"/>. One instance per state type lives as long as its
/// machine. Override the hooks you need; the base versions do nothing.
/// </summary>
public abstract class MachineState<TOwner> where TOwner : class
{
    /// <summary>Once, when the machine is made.</summary>
    protected virtual void OnInitialize(StateMachine<TOwner> machine) { }

    /// <summary>Each time the machine enters this state. Changing state from here happens right after this returns.</summary>
    protected virtual void OnEnter(StateMachine<TOwner> machine) { }

    /// <summary>Every tick while this state is current (game and real seconds of the frame).</summary>
    protected virtual void OnTick(StateMachine<TOwner> machine, float elapsed, float realElapsed) { }

    /// <summary>Each time the machine leaves this state; <paramref name="isShutdown"/> is true when the machine is being shut down.</summary>
    protected virtual void OnLeave(StateMachine<TOwner> machine, bool isShutdown) { }

    /// <summary>Once, when the machine is shut down (after the current state's leave).</summary>
    protected virtual void OnRelease(StateMachine<TOwner> machine) { }

    /// <summary>Asks <paramref name="machine"/> to change to <typeparamref name="TState"/>.</summary>
    protected bool ChangeState<TState>(StateMachine<TOwner> machine) where TState : MachineState<TOwner> =>
        machine.ChangeState(typeof(TState));

    internal void CallInitialize(StateMachine<TOwner> m) => OnInitialize(m);
    internal void CallEnter(StateMachine<TOwner> m) => OnEnter(m);
    internal void CallTick(StateMachine<TOwner> m, float elapsed, float realElapsed) => OnTick(m, elapsed, realElapsed);
    internal void CallLeave(StateMachine<TOwner> m, bool isShutdown) => OnLeave(m, isShutdown);
    internal void CallRelease(StateMachine<TOwner> m) => OnRelease(m);
}
