namespace TesselGame;

/// <summary>Verifies the local resources.</summary>
public sealed class ProcedureVerifyResources : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
