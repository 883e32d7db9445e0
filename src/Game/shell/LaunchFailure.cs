namespace TesselGame;

/// <summary>What stopped a launch; the launch error screen names it.</summary>
public enum LaunchFailure
{
    /// <summary>The build record (BuildInfo) is missing or unreadable.</summary>
    BuildData,

    /// <summary>The privacy consent page could not be opened.</summary>
    ConsentPage,

    /// <summary>The menu scene (and its fallbacks) could not be loaded.</summary>
    MenuScene,

    /// <summary>The game's main font file is missing or unreadable (the menu cannot be built without it).</summary>
    MainFont,
}
