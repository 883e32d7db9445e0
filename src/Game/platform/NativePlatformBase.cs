namespace TesselGame;

/// <summary>
/// Base of platforms with a native app shell: not a mini-game, advertising on exactly at app type 1,
/// and the simulated-ad dialogs a platform may show in place of real ads while the build's SimAd flag is on.
/// </summary>
public abstract class NativePlatformBase : PlatformBase
{
    private ISimulatedAdDialogs? _dialogs;

    public override bool IsMiniGame => false;

    public override bool SwitchEnable => GetAppType() == 1;

    /// <summary>Opens the simulated-ad dialogs; unset, <see cref="SimulatedAdDialogs.Default"/>.</summary>
    public ISimulatedAdDialogs Dialogs
    {
        get => _dialogs ?? SimulatedAdDialogs.Default;
        set => _dialogs = value;
    }

    /// <summary>The ad component the simulated ads read SimAd and the receiver from.</summary>
    protected virtual AdComponent? Ads => GameEntry.Ad;

    /// <summary>A plain simulated ad with a close button; nothing is shown unless SimAd is on.</summary>
    protected bool ShowSimAdDialog(string? title, string? message) =>
        SimulatedAds.ShowPlain(Ads, Dialogs, title, message);

    /// <summary>A simulated rewarded ad whose claim button credits <paramref name="rewardItem"/>; nothing unless SimAd is on.</summary>
    protected bool ShowSimRewardAdDialog(string? rewardItem, string? title, string? message) =>
        SimulatedAds.ShowReward(Ads, Dialogs, rewardItem, title, message);

    /// <summary>A simulated splash ad; without SimAd the splash ad is reported finished at once.</summary>
    protected bool ShowSimSplashAdDialog(string? title, string? message) =>
        SimulatedAds.ShowSplash(Ads, Dialogs, title, message);
}
