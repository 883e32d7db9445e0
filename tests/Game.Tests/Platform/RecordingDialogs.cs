namespace TesselGame.Tests.Platform;

/// <summary>Keeps the dialogs opened so a test can read them and press their buttons.</summary>
internal sealed class RecordingDialogs : ISimulatedAdDialogs
{
    public List<SimulatedAdDialog> Opened { get; } = [];

    public void Open(SimulatedAdDialog dialog) => Opened.Add(dialog);
}
