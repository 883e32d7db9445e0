using System.Collections;
using Cobble;
using Cobble.Logging;
using Trellis.Fsm;

namespace Trellis.Procedures;

/// <summary>
/// The app's procedure machine. The root scene lists the procedures by full type name; in the service's
/// first frame one instance of each is made, and at the end of that frame the entrance procedure is
/// entered (so every service has done its own first frame by then). The machine is ticked by the
/// <see cref="FsmService"/>, or by this service when there is none.
/// </summary>
public sealed class ProcedureService : FrameworkService, IShutdownListener
{
    /// <summary>Full type names of the procedures to make (scene setting), e.g. "TesselGame.ProcedureLaunch".</summary>
    public List<string> ProcedureTypeNames = [];

    /// <summary>Full type name of the procedure entered first (scene setting); it must be one of <see cref="ProcedureTypeNames"/>.</summary>
    public string EntranceProcedureTypeName = "";

    private bool _tickedHere;

    /// <summary>The procedure machine; null before the service's first frame or when no procedure could be made.</summary>
    public ProcedureOwner? ProcedureMachine { get; private set; }

    /// <summary>The current procedure, or null before the entrance is entered.</summary>
    public Procedure? CurrentProcedure => ProcedureMachine?.CurrentProcedure;

    /// <summary>Game seconds spent in the current procedure.</summary>
    public float CurrentProcedureTime => ProcedureMachine?.CurrentStateTime ?? 0f;

    public bool HasProcedure<T>() where T : Procedure => HasProcedure(typeof(T));

    public bool HasProcedure(Type procedureType) => ProcedureMachine?.HasState(procedureType) ?? false;

    /// <summary>The procedure of exactly this type, or null.</summary>
    public T? GetProcedure<T>() where T : Procedure => ProcedureMachine?.GetProcedure<T>();

    /// <summary>The procedure of exactly this type, or null.</summary>
    public Procedure? GetProcedure(Type procedureType) => ProcedureMachine?.GetProcedure(procedureType);

    /// <summary>Changes to procedure <typeparamref name="T"/>; from anywhere, an enter hook included (it then runs after that hook).</summary>
    public bool ChangeState<T>() where T : Procedure => ChangeState(typeof(T));

    /// <summary>Changes to the procedure of type <paramref name="procedureType"/>.</summary>
    public bool ChangeState(Type procedureType)
    {
        if (ProcedureMachine != null) return ProcedureMachine.ChangeState(procedureType);
        Log.Error(LogChannel.Framework, $"procedures: change to {procedureType?.Name} ignored: the procedure machine does not exist yet");
        return false;
    }

    /// <summary>The current procedure leaves (isShutdown true) and every procedure is released.</summary>
    public void OnFrameworkShutdown() => ProcedureMachine?.Shutdown();

    protected override void OnFirstFrame()
    {
        var procedures = MakeProcedures(out var entrance);
        if (procedures.Count == 0)
        {
            Log.Error(LogChannel.Framework, "procedures: no procedure could be made; the app's flow does not start");
            return;
        }
        var machine = new ProcedureOwner(procedures);
        ProcedureMachine = machine;
        var fsm = Service<FsmService>();
        if (fsm == null || !fsm.Add(machine))
        {
            Log.Warning(LogChannel.Framework, "procedures: no FsmService to tick the procedure machine; the procedure service ticks it");
            _tickedHere = true;
        }
        if (entrance == null)
        {
            Log.Error(LogChannel.Framework, $"procedures: the entrance procedure '{EntranceProcedureTypeName}' is not among the procedures made; none is entered");
            return;
        }
        StartRoutine(EnterAtEndOfFrame(machine, entrance));
    }

    protected override void OnFrame()
    {
        if (_tickedHere) ProcedureMachine?.Tick(Engine.Time.DeltaTime, Engine.Time.UnscaledDeltaTime);
    }

    protected override void OnDestroyed()
    {
        ProcedureMachine?.Shutdown();
        base.OnDestroyed();
    }

    private static IEnumerator EnterAtEndOfFrame(ProcedureOwner machine, Type entrance)
    {
        yield return Wait.EndOfFrame;
        if (!machine.IsDestroyed) machine.Start(entrance);
    }

    private List<Procedure> MakeProcedures(out Type? entrance)
    {
        entrance = null;
        var entranceName = EntranceProcedureTypeName?.Trim() ?? "";
        var made = new List<Procedure>();
        foreach (var rawName in ProcedureTypeNames ?? [])
        {
            var name = rawName?.Trim() ?? "";
            var type = TypeByName.Find(name);
            if (type == null)
            {
                Log.Error(LogChannel.Framework, $"procedures: no type named '{name}' in the loaded assemblies; left out");
                continue;
            }
            if (!typeof(Procedure).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            {
                Log.Error(LogChannel.Framework, $"procedures: '{name}' is not a concrete procedure type; left out");
                continue;
            }
            if (made.Exists(p => p.GetType() == type))
            {
                Log.Warning(LogChannel.Framework, $"procedures: '{name}' is listed twice; one instance is made");
                continue;
            }
            Procedure instance;
            try
            {
                instance = (Procedure)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Framework, $"procedures: '{name}' could not be made; left out", ex);
                continue;
            }
            instance.Engine = Engine;
            made.Add(instance);
            if (string.Equals(name, entranceName, StringComparison.Ordinal) || type.FullName == entranceName) entrance = type;
        }
        // The entrance may be named in another spelling (assembly-qualified, '.' for nesting) than in the list.
        if (entrance == null && entranceName.Length > 0)
        {
            var t = TypeByName.Find(entranceName);
            if (t != null && made.Exists(p => p.GetType() == t)) entrance = t;
        }
        return made;
    }
}
