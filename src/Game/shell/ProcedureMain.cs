namespace TesselGame;

/// <summary>Current while a game scene that is not the menu runs; the scene's own scripts do the rest.</summary>
public sealed class ProcedureMain : ProcedureBase
{
    public override bool UseNativeDialog => false;
}
