namespace TesselGame;

public static partial class Constant
{
    /// <summary>Page kinds passed to the platform's privacy operation.</summary>
    public static class Privacy
    {
        /// <summary>The privacy policy (with the first-time flag: the consent page).</summary>
        public const string PrivacyPolicy = "privacy";

        /// <summary>The personal-information page.</summary>
        public const string Personal = "personal";

        /// <summary>The list of software development kits the app uses.</summary>
        public const string SDK = "sdk";
    }
}
