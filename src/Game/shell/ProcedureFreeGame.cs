namespace TesselGame;

/// <summary>Loads the build's first game scene by name when the build is not a base game.</summary>
public sealed class ProcedureFreeGame : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
