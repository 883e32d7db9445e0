namespace TesselGame;

/// <summary>Shows the health-gaming notice for the build's health time.</summary>
public sealed class ProcedureHealth : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
