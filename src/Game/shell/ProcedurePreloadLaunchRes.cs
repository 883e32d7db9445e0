namespace TesselGame;

/// <summary>Loads the UIForm and UISound tables and the main font, then goes to the privacy step.</summary>
public sealed class ProcedurePreloadLaunchRes : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
