namespace TesselGame;

/// <summary>Kind of advertisement on screen; declared for platform implementations.</summary>
public enum AdShowingType
{
    None = 0,
    Native = 1,
    Reward = 2,
    Banner = 3,
    Box9 = 4,
    BoxBanner = 5,
    Interstitial = 6,
}
