namespace TesselGame;

/// <summary>Downloads the resource version list.</summary>
public sealed class ProcedureUpdateVersion : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
