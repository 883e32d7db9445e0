namespace TesselGame;

/// <summary>Logs the user in (native app) or starts the remote switch (mini-game host).</summary>
public sealed class ProcedureLogin : ProcedureBase
{
    public override bool UseNativeDialog => false;

    // A shell for now: it changes no state; a later issue fills it.
}
