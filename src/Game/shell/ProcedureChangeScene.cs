namespace TesselGame;

/// <summary>Clears the running scene state and loads the menu scene.</summary>
public sealed class ProcedureChangeScene : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
