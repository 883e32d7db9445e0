namespace Trellis.Procedures;

/// <summary>
/// One step of the app's flow (launch, preload, menu...): a state of the procedure machine. The
/// procedure service makes one instance per listed type when it starts and keeps it for the run.
/// Override the hooks you need; the base versions do nothing, so calling them is always safe.
/// </summary>
public abstract class Procedure
{
    /// <summary>The engine whose procedure service made this procedure.</summary>
    protected internal Cobble.Engine Engine { get; internal set; } = null!;

    /// <summary>A service of the same engine, or null when it is missing.</summary>
    protected T? Service<T>() where T : Cobble.Component => ServiceRegistry.For(Engine).Get<T>();

    /// <summary>Once, when the procedure machine is made (before any procedure is entered).</summary>
    protected virtual void OnInitialize(ProcedureOwner owner) { }

    /// <summary>Each time this procedure becomes current. A state change asked for here happens right after this returns.</summary>
    protected virtual void OnEnter(ProcedureOwner owner) { }

    /// <summary>Every frame while this procedure is current, with the frame's game and real seconds.</summary>
    protected virtual void OnTick(ProcedureOwner owner, float elapsed, float realElapsed) { }

    /// <summary>Each time this procedure stops being current; <paramref name="isShutdown"/> is true when the framework shuts down.</summary>
    protected virtual void OnLeave(ProcedureOwner owner, bool isShutdown) { }

    /// <summary>Once, when the procedure machine is shut down (after the current procedure's leave).</summary>
    protected virtual void OnRelease(ProcedureOwner owner) { }

    /// <summary>Asks the machine to change to procedure <typeparamref name="T"/>.</summary>
    protected bool ChangeState<T>(ProcedureOwner owner) where T : Procedure => owner.ChangeState(typeof(T));

    /// <summary>Asks the machine to change to the procedure of type <paramref name="procedureType"/>.</summary>
    protected bool ChangeState(ProcedureOwner owner, Type procedureType) => owner.ChangeState(procedureType);

    internal void CallInitialize(ProcedureOwner o) => OnInitialize(o);
    internal void CallEnter(ProcedureOwner o) => OnEnter(o);
    internal void CallTick(ProcedureOwner o, float elapsed, float realElapsed) => OnTick(o, elapsed, realElapsed);
    internal void CallLeave(ProcedureOwner o, bool isShutdown) => OnLeave(o, isShutdown);
    internal void CallRelease(ProcedureOwner o) => OnRelease(o);
}
