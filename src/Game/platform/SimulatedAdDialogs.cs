using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// Where the simulated ads open their dialogs when their platform was given no opener of its own (each
/// platform object, one per engine, carries its own in <c>Dialogs</c>): the default logs each dialog and
/// presses its confirm button at once, as native dialogs do. It holds no state, so engines side by side share it.
/// </summary>
public static class SimulatedAdDialogs
{
    /// <summary>The opener of platforms that were given none of their own.</summary>
    public static ISimulatedAdDialogs Default { get; } = new ImmediateSimulatedAdDialogs();

    /// <summary>Shows nothing: logs the dialog and runs its confirm action at once.</summary>
    public sealed class ImmediateSimulatedAdDialogs : ISimulatedAdDialogs
    {
        public void Open(SimulatedAdDialog dialog)
        {
            Log.Info(LogChannel.App, $"模拟广告对话框【{dialog.Title}】{dialog.Message}");
            dialog.OnClickConfirm?.Invoke(null);
        }
    }
}
