namespace TesselGame;

/// <summary>Current while the menu scene runs; starts the heartbeat.</summary>
public sealed class ProcedureMenu : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
