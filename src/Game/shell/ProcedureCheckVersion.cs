namespace TesselGame;

/// <summary>Asks the version server for the version record of an updatable build.</summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
