namespace TesselGame;

/// <summary>Initialises the package-mode resources, then goes to the launch preload.</summary>
public sealed class ProcedureInitResources : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
