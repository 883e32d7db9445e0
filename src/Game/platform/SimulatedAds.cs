using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// The three simulated-ad dialogs shared by the native and the mini-game bases. They report through the
/// callback receiver, so the rest of the game cannot tell them from real ads. Each returns true at
/// once, before anyone answers the dialog.
/// </summary>
internal static class SimulatedAds
{
    private const string AdTextFormat = "这是一个【{0}】(模拟广告) 。";
    private const string CloseText = "关闭";
    private const string ClaimText = "获取";

    /// <summary>The dialog's body: the message, or the title when there is no message.</summary>
    public static string AdText(string? title, string? message) =>
        string.Format(AdTextFormat, string.IsNullOrEmpty(message) ? title : message);

    public static bool ShowPlain(AdComponent? ads, ISimulatedAdDialogs dialogs, string? title, string? message)
    {
        if (ads == null || !ads.SimAd) return true;
        dialogs.Open(new SimulatedAdDialog
        {
            Mode = 1,
            Title = title ?? "",
            Message = AdText(title, message),
            ConfirmText = CloseText,
        });
        return true;
    }

    public static bool ShowReward(AdComponent? ads, ISimulatedAdDialogs dialogs, string? rewardItem, string? title, string? message)
    {
        if (ads == null || !ads.SimAd) return true;
        dialogs.Open(new SimulatedAdDialog
        {
            Mode = 2,
            Title = title ?? "",
            Message = AdText(title, message),
            ConfirmText = ClaimText,
            // The receiver is looked up when the button is pressed, not when the dialog opens.
            OnClickConfirm = _ => Receiver(ads)?.OnRewardedVideoAdSuccess(rewardItem),
            CancelText = CloseText,
        });
        return true;
    }

    public static bool ShowSplash(AdComponent? ads, ISimulatedAdDialogs dialogs, string? title, string? message)
    {
        if (ads == null || !ads.SimAd)
        {
            // Without simulation the splash ad ends at once, so the splash-ad procedure moves on.
            Receiver(ads)?.OnSplashAdFinish(bool.TrueString);
            return true;
        }
        dialogs.Open(new SimulatedAdDialog
        {
            Mode = 1,
            Title = title ?? "",
            Message = AdText(title, message),
            ConfirmText = CloseText,
            OnClickConfirm = _ => Receiver(ads)?.OnSplashAdFinish(bool.TrueString),
        });
        return true;
    }

    private static AppMsgReceiver? Receiver(AdComponent? ads)
    {
        var receiver = ads?.AppMsgReceiver;
        if (receiver == null) Log.Warning(LogChannel.App, "模拟广告: 没有找到AppMsgReceiver, 无法回调.");
        return receiver;
    }
}
