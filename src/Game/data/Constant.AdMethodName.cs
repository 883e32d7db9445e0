/*
 * Supplies the text by which platform operations name the native method they call, so the string
 * value, not the C# identifier, is what has to agree with the native side. The values are
 * compile-time constants, copied into the code that uses them, so an assembly that references them
 * keeps the old text until it is rebuilt.
 */
namespace TesselGame;

public static partial class Constant
{
    /// <summary>
    /// Names of the native layer's methods, one per platform operation that calls it. Each has the
    /// operation's name as its value, except <see cref="ContactCustomerService"/> and <see cref="LoopAd"/>.
    /// </summary>
    public static class AdMethodName
    {
        /// <summary>
        /// The compiler checks uses of the identifier but not the text, so a misspelt value here
        /// still builds.
        /// </summary>
        public const string Login = "Login";
        public const string AllowEngineQuit = "AllowEngineQuit";
        public const string InitAdSdkAtFirst = "InitAdSdkAtFirst";
        public const string GetAppType = "GetAppType";
        public const string ShowSplashAd = "ShowSplashAd";
        public const string ShowRewardedVideoAd = "ShowRewardedVideoAd";
        public const string ShowBannerAd = "ShowBannerAd";
        public const string HideBannerAd = "HideBannerAd";
        public const string ShowInterstitialAd = "ShowInterstitialAd";
        public const string HideInterstitialAd = "HideInterstitialAd";
        public const string ShowInterstitialVideoAd = "ShowInterstitialVideoAd";
        public const string ShowNativeAd = "ShowNativeAd";
        public const string HideNativeAd = "HideNativeAd";
        public const string ShowToast = "ShowToast";
        public const string ShowNativeIconAd = "ShowNativeIconAd";
        public const string ShowFullScreenAd = "ShowFullScreenAd";
        public const string Pay = "Pay";
        public const string Replenishment = "Replenishment";
        public const string MoreWonderfulAllowed = "MoreWonderfulAllowed";
        public const string IsTimeEnable = "IsTimeEnable";
        public const string MoreWonderful = "MoreWonderful";
        /// <summary>
        /// Identifier and value differ: a call through this constant names ShowContact, so nameof
        /// would give the wrong text.
        /// </summary>
        public const string ContactCustomerService = "ShowContact";
        public const string PrivacyPolicy = "PrivacyPolicy";
        public const string GetAppLanguage = "GetAppLanguage";
        public const string Quit = "Quit";
        /// <summary>
        /// Here too the value must be kept when the identifier is renamed: the name passed on is
        /// SetLoopAdState, not LoopAd.
        /// </summary>
        public const string LoopAd = "SetLoopAdState";
    }
}
