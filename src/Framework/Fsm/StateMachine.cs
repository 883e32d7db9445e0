namespace Trellis.Fsm;

/// <summary>
/// A finite-state machine for an owner of type <typeparamref name="TOwner"/>, with states deriving from
/// <see cref="MachineState{TOwner}"/>. Make one with <see cref="FsmService.Create{TOwner}"/> (which ticks
/// it every frame) or by hand (then call <see cref="StateMachineBase.Tick"/> yourself).
/// </summary>
public sealed class StateMachine<TOwner> : StateMachineBase where TOwner : class
{
    public StateMachine(string name, TOwner owner, IEnumerable<MachineState<TOwner>?> states) : base(name)
    {
        Owner = owner;
        AddStates(states);
    }

    /// <summary>Who the machine works for.</summary>
    public TOwner Owner { get; }

    /// <summary>The current state, or null before the start and after the shutdown.</summary>
    public MachineState<TOwner>? CurrentState => (MachineState<TOwner>?)CurrentStateObject;

    /// <summary>The state of exactly this type, or null.</summary>
    public TState? GetState<TState>() where TState : MachineState<TOwner> => (TState?)FindState(typeof(TState));

    /// <summary>The state of exactly this type, or null.</summary>
    public MachineState<TOwner>? GetState(Type stateType) => (MachineState<TOwner>?)FindState(stateType);

    public bool HasState<TState>() where TState : MachineState<TOwner> => HasState(typeof(TState));

    /// <summary>Enters the first state.</summary>
    public bool Start<TState>() where TState : MachineState<TOwner> => Start(typeof(TState));

    /// <summary>Changes to <typeparamref name="TState"/> (see <see cref="StateMachineBase.ChangeState"/>).</summary>
    public bool ChangeState<TState>() where TState : MachineState<TOwner> => ChangeState(typeof(TState));

    protected override void CallInitialize(object state) => ((MachineState<TOwner>)state).CallInitialize(this);

    protected override void CallEnter(object state) => ((MachineState<TOwner>)state).CallEnter(this);

    protected override void CallTick(object state, float elapsed, float realElapsed) =>
        ((MachineState<TOwner>)state).CallTick(this, elapsed, realElapsed);

    protected override void CallLeave(object state, bool isShutdown) => ((MachineState<TOwner>)state).CallLeave(this, isShutdown);

    protected override void CallRelease(object state) => ((MachineState<TOwner>)state).CallRelease(this);
}
