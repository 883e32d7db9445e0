using Trellis.Procedures;

namespace Trellis.Tests.Procedures;

/// <summary>
/// Where probe procedures write their hooks. The service makes procedures itself, so they cannot be
/// handed a recorder; frames run on the test's thread, so one list per thread keeps parallel tests apart.
/// </summary>
internal static class ProcedureCalls
{
    [ThreadStatic] private static List<string>? t_calls;

    public static List<string> Calls => t_calls ??= [];

    public static void Reset() => Calls.Clear();

    public static void Add(string call) => Calls.Add(call);
}

/// <summary>A procedure that records each hook under its own type name.</summary>
internal abstract class RecordingProcedure : Procedure
{
    private string Label => GetType().Name;

    protected override void OnInitialize(ProcedureOwner owner) => ProcedureCalls.Add($"{Label}.init");

    protected override void OnEnter(ProcedureOwner owner) => ProcedureCalls.Add($"{Label}.enter");

    protected override void OnTick(ProcedureOwner owner, float elapsed, float realElapsed) => ProcedureCalls.Add($"{Label}.tick");

    protected override void OnLeave(ProcedureOwner owner, bool isShutdown) => ProcedureCalls.Add($"{Label}.leave{(isShutdown ? " (shutdown)" : "")}");

    protected override void OnRelease(ProcedureOwner owner) => ProcedureCalls.Add($"{Label}.release");
}

internal sealed class ProbeLaunch : RecordingProcedure;

internal sealed class ProbeMenu : RecordingProcedure;

/// <summary>Moves on to <see cref="ProbeMenu"/> while it is being entered, as a privacy step with stored consent does.</summary>
internal sealed class ProbeBounce : RecordingProcedure
{
    protected override void OnEnter(ProcedureOwner owner)
    {
        base.OnEnter(owner);
        ChangeState<ProbeMenu>(owner);
        ProcedureCalls.Add("ProbeBounce.enter returns");
    }
}

/// <summary>Throws from enter and from every tick.</summary>
internal sealed class ProbeFaulty : RecordingProcedure
{
    protected override void OnEnter(ProcedureOwner owner)
    {
        base.OnEnter(owner);
        throw new InvalidOperationException("enter failed");
    }

    protected override void OnTick(ProcedureOwner owner, float elapsed, float realElapsed)
    {
        base.OnTick(owner, elapsed, realElapsed);
        throw new InvalidOperationException("tick failed");
    }
}

internal abstract class ProbeAbstract : RecordingProcedure;

/// <summary>A component that notes which procedure is current when its frame and late-frame hooks run.</summary>
internal sealed class ProcedureWatcher : Cobble.Component
{
    public ProcedureService? Service;

    protected override void OnFrame() => ProcedureCalls.Add($"watcher.frame {Service?.CurrentProcedure?.GetType().Name ?? "none"}");

    protected override void OnLateFrame() => ProcedureCalls.Add($"watcher.late {Service?.CurrentProcedure?.GetType().Name ?? "none"}");
}
