namespace TesselGame;

/// <summary>Shows the platform's splash advertisement and waits for its end.</summary>
public sealed class ProcedureSplashAd : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
