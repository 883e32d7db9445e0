namespace TesselGame;

/// <summary>Checks which resources need downloading.</summary>
public sealed class ProcedureCheckResources : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
