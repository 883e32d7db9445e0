namespace TesselGame;

/// <summary>Opens the dialogs of the simulated ads (the app's dialog form once the form layer provides it).</summary>
public interface ISimulatedAdDialogs
{
    void Open(SimulatedAdDialog dialog);
}
