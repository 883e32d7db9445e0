namespace TesselGame;

/// <summary>Shows the logo splash form until its animation ends.</summary>
public sealed class ProcedureSplash : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
