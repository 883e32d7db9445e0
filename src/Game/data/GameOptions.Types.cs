namespace TesselGame;

/// <summary>The unit the speed is shown in.</summary>
public enum SpeedUnit
{
    KilometresPerHour,
    MilesPerHour,
}

/// <summary>How much shadow the renderer draws.</summary>
public enum ShadowQuality
{
    Off,
    Low,
    High,
}

/// <summary>Which option a <see cref="GameOptions.Changed"/> notice is about.</summary>
public enum GameOptionKind
{
    MusicVolume,
    SoundVolume,
    UISoundVolume,
    Language,
    Fullscreen,
    WindowSize,
    Shadows,
    DrawDistance,
    SteeringSensitivity,
    SpeedUnit,
    Bindings,
    AntiAliasing,
    TouchControls,
    FrameRate,
}
