using Cobble;

namespace TesselGame;

/// <summary>Shows a native ad with a banner while its object is enabled and hides both when it is disabled.</summary>
public sealed class NativeAdPointA : Component
{
    protected override void OnEnabled() => AdMgr.ShowNativeAd(false, true);

    protected override void OnDisabled()
    {
        AdMgr.HideBannerAd(true);
        AdMgr.HideNativeAd(true);
    }
}
