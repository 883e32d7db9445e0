namespace TesselGame;

/// <summary>The device family an app build targets; declared for platform implementations.</summary>
public enum AppPlatform
{
    Pc = 0,
    Android = 1,
    Ios = 2,
}
