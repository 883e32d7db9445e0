using Cobble;

namespace TesselGame;

/// <summary>Asks for a limited native ad with a banner each time its object is enabled; the ad stays until another script hides it.</summary>
public sealed class NativeAdPointB : Component
{
    protected override void OnEnabled() => AdMgr.ShowNativeAd(true, true);
}
