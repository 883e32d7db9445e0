namespace TesselGame;

public static partial class Constant
{
    /// <summary>Names of the app's stored settings. Booleans are stored as integers 0/1, volumes as floats.</summary>
    public static class Setting
    {
        /// <summary>Display language, stored as the language's name (for example English).</summary>
        public const string Language = "Setting.Language";

        /// <summary>Format of a sound group's mute setting; {0} is the group name.</summary>
        public const string SoundGroupMuted = "Setting.{0}Muted";

        /// <summary>Format of a sound group's volume setting; {0} is the group name.</summary>
        public const string SoundGroupVolume = "Setting.{0}Volume";

        /// <summary>Mute of group "Music"; false when absent.</summary>
        public const string MusicMuted = "Setting.MusicMuted";

        /// <summary>Volume of group "Music", 0 to 1; 0.3 when absent.</summary>
        public const string MusicVolume = "Setting.MusicVolume";

        /// <summary>Mute of group "Sound"; false when absent.</summary>
        public const string SoundMuted = "Setting.SoundMuted";

        /// <summary>Volume of group "Sound"; 1.0 when absent.</summary>
        public const string SoundVolume = "Setting.SoundVolume";

        /// <summary>Mute of group "UISound"; false when absent.</summary>
        public const string UISoundMuted = "Setting.UISoundMuted";

        /// <summary>Volume of group "UISound"; 1.0 when absent.</summary>
        public const string UISoundVolume = "Setting.UISoundVolume";

        /// <summary>Whether the user agreed to the privacy policy; false when absent.</summary>
        public const string PrivacyAgree = "Setting.PrivacyAgree";
    }
}
