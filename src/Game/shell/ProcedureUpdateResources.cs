namespace TesselGame;

/// <summary>Downloads the resources to update while showing the update form.</summary>
public sealed class ProcedureUpdateResources : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
