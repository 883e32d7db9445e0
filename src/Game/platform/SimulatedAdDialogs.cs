using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// Where the simulated ads open their dialogs. Until the form layer sets its dialog opener here, the
/// default logs each dialog and presses its confirm button at once, as native dialogs do.
/// </summary>
public static class SimulatedAdDialogs
{
    private static volatile ISimulatedAdDialogs s_default = new ImmediateSimulatedAdDialogs();

    /// <summary>The opener used by platforms that were given none of their own; null restores the immediate one.</summary>
    public static ISimulatedAdDialogs Default
    {
        get => s_default;
        set => s_default = value ?? new ImmediateSimulatedAdDialogs();
    }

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
