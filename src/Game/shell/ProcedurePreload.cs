namespace TesselGame;

/// <summary>Loads the default config, the Entity, Music, Scene and Sound tables and the default dictionary.</summary>
public sealed class ProcedurePreload : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
