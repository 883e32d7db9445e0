namespace TesselGame;

/// <summary>
/// Base of mini-game hosts: a mini-game whose advertising stays off unless a host overrides
/// <see cref="SwitchEnable"/>, with an ad gate, a start hook for the host's analytics, and the
/// simulated-ad dialogs.
/// </summary>
public abstract class MiniGamePlatformBase : PlatformBase
{
    private ISimulatedAdDialogs? _dialogs;

    public override bool IsMiniGame => true;

    public override bool SwitchEnable => false;

    /// <summary>Opens the simulated-ad dialogs; unset, <see cref="SimulatedAdDialogs.Default"/>.</summary>
    public ISimulatedAdDialogs Dialogs
    {
        get => _dialogs ?? SimulatedAdDialogs.Default;
        set => _dialogs = value;
    }

    /// <summary>The ad component the simulated ads read SimAd and the receiver from.</summary>
    protected virtual AdComponent? Ads => GameEntry.Ad;

    /// <summary>With <paramref name="flag"/> the answer is the platform's switch; without it ads are always allowed.</summary>
    public virtual bool AllowShowAd(bool flag) => !flag || SwitchEnable;

    /// <summary>Called by the login procedure once the switch is up; starts the host's analytics. Nothing here.</summary>
    public virtual void InitUmaSDK()
    {
    }

    /// <inheritdoc cref="NativePlatformBase.ShowSimAdDialog"/>
    protected bool ShowSimAdDialog(string? title, string? message) =>
        SimulatedAds.ShowPlain(Ads, Dialogs, title, message);

    /// <inheritdoc cref="NativePlatformBase.ShowSimRewardAdDialog"/>
    protected bool ShowSimRewardAdDialog(string? rewardItem, string? title, string? message) =>
        SimulatedAds.ShowReward(Ads, Dialogs, rewardItem, title, message);

    /// <inheritdoc cref="NativePlatformBase.ShowSimSplashAdDialog"/>
    protected bool ShowSimSplashAdDialog(string? title, string? message) =>
        SimulatedAds.ShowSplash(Ads, Dialogs, title, message);
}
