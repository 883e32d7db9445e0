using Cobble;

namespace TesselGame;

/// <summary>
/// The panel with the privacy pages, customer service and the publisher's other games. While enabled it
/// shows a native ad with a banner. Its more-games button shows only when the host allows it, decided
/// once on the panel's first frame.
/// </summary>
public sealed class ServicePanel : Component
{
    /// <summary>The button that opens the publisher's other games (set in the scene).</summary>
    public SceneObject? moreBtn;

    public void OnClickPolicy() => GameEntry.Ad?.PrivacyPolicy(Constant.Privacy.PrivacyPolicy, false);

    public void OnClickPersonal() => GameEntry.Ad?.PrivacyPolicy(Constant.Privacy.Personal, false);

    public void OnClickSDK() => GameEntry.Ad?.PrivacyPolicy(Constant.Privacy.SDK, false);

    public void OnClickConnect() => GameEntry.Ad?.ContactCustomerService();

    public void OnClickMoreGame() => GameEntry.Ad?.MoreWonderful();

    protected override void OnFirstFrame() => moreBtn?.SetActive(GameEntry.Ad?.IsMoreWonderfulAllowed ?? false);

    protected override void OnEnabled() => AdMgr.ShowNativeAd(false, true);

    protected override void OnDisabled()
    {
        AdMgr.HideBannerAd(true);
        AdMgr.HideNativeAd(true);
    }
}
