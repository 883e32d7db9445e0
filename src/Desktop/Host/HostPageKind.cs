namespace BusCity.Desktop.Host;

/// <summary>The pages the desktop host draws above the game.</summary>
public enum HostPageKind
{
    /// <summary>The first-time privacy consent page: Agree sends OnPrivacyAgreed; Disagree keeps it waiting.</summary>
    Consent,
    /// <summary>A read-only privacy page (policy, personal information or the list of SDKs).</summary>
    Policy,
    /// <summary>Full-screen splash ad with a countdown and a skip button; always ends with OnSplashAdFinish "True".</summary>
    SplashAd,
    /// <summary>A strip along the bottom edge.</summary>
    Banner,
    /// <summary>A card above the banner.</summary>
    Native,
    /// <summary>A small icon in the top right corner.</summary>
    NativeIcon,
    /// <summary>A card in the middle of the screen.</summary>
    Interstitial,
    /// <summary>A full-screen video with a countdown, closable at any time.</summary>
    InterstitialVideo,
    /// <summary>A full-screen ad; closing it sends OnFullScreeAdSuccess.</summary>
    FullScreen,
    /// <summary>A full-screen video with a countdown: success at its end, failure when closed early.</summary>
    RewardedVideo,
    /// <summary>The payment sheet: Pay or Cancel.</summary>
    Payment,
    /// <summary>The customer-service page.</summary>
    CustomerService,
    /// <summary>The publisher's other games.</summary>
    MoreGames,
}
