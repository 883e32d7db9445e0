using Trellis.Fsm;

namespace Trellis.Procedures;

/// <summary>
/// The procedure machine: what every procedure hook receives. It changes procedures and carries the
/// flow's named data between them (<c>owner.SetData("NextSceneId", 1)</c>, <c>owner.GetInt("NextSceneId")</c>).
/// </summary>
public sealed class ProcedureOwner : StateMachineBase
{
    /// <summary>Name of the procedure machine among the state machines.</summary>
    public const string MachineName = "Procedure";

    /// <summary>Makes a machine of <paramref name="procedures"/> (one per type) and runs their initialise hooks.</summary>
    public ProcedureOwner(IEnumerable<Procedure?> procedures) : base(MachineName) => AddStates(procedures);

    /// <summary>The current procedure, or null before the entrance and after the shutdown.</summary>
    public Procedure? CurrentProcedure => (Procedure?)CurrentStateObject;

    /// <summary>Every procedure of the machine, in the order given.</summary>
    public IEnumerable<Procedure> Procedures
    {
        get
        {
            foreach (var p in StateObjects) yield return (Procedure)p;
        }
    }

    /// <summary>The procedure of exactly this type, or null.</summary>
    public T? GetProcedure<T>() where T : Procedure => (T?)FindState(typeof(T));

    /// <summary>The procedure of exactly this type, or null.</summary>
    public Procedure? GetProcedure(Type procedureType) => (Procedure?)FindState(procedureType);

    /// <summary>Changes to procedure <typeparamref name="T"/> (see <see cref="StateMachineBase.ChangeState"/>).</summary>
    public bool ChangeState<T>() where T : Procedure => ChangeState(typeof(T));

    protected override string Label => "procedures";

    protected override void CallInitialize(object state) => ((Procedure)state).CallInitialize(this);

    protected override void CallEnter(object state) => ((Procedure)state).CallEnter(this);

    protected override void CallTick(object state, float elapsed, float realElapsed) => ((Procedure)state).CallTick(this, elapsed, realElapsed);

    protected override void CallLeave(object state, bool isShutdown) => ((Procedure)state).CallLeave(this, isShutdown);

    protected override void CallRelease(object state) => ((Procedure)state).CallRelease(this);
}
