namespace TesselGame;

/// <summary>Current while a game scene runs.</summary>
public sealed class ProcedureMain : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
