using Cobble.Hosting;

namespace TesselGame;

/// <summary>Start-up hook that stops the engine's logo; the same as <see cref="SkipEngineLogo"/>, registered beside it.</summary>
public static class HideEngineLogo
{
    /// <summary>Runs before the logo shows: starts <see cref="AsyncSkip"/> on the thread pool and returns at once.</summary>
    public static void BeforeSplashScreen(StartupLogo logo)
    {
        ArgumentNullException.ThrowIfNull(logo);
        _ = Task.Run(() => AsyncSkip(logo));
    }

    /// <summary>Stops the logo at once, without a fade.</summary>
    public static void AsyncSkip(StartupLogo logo) => logo.Stop();
}
