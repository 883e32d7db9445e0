namespace TesselGame;

/// <summary>Makes sure the user agreed to the privacy policy, then goes to the login or the splash advertisement.</summary>
public sealed class ProcedurePrivacy : ProcedureBase
{
    public override bool UseNativeDialog => true;

    // A shell for now: it changes no state; a later issue fills it.
}
