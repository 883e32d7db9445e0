using System.Runtime.CompilerServices;
using Cobble.Hosting;

namespace TesselGame;

/// <summary>
/// Registers the app's start-up logo hooks when the game assembly loads. The host registers the assembly's
/// component types before it shows the logo, which loads the assembly, so the hooks are in place in time.
/// </summary>
internal static class StartupHooks
{
#pragma warning disable CA2255 // The game assembly is the app; its start-up hooks must exist before any of its code is called.
    [ModuleInitializer]
    internal static void Register()
    {
        StartupLogo.RegisterHook(SkipEngineLogo.BeforeSplashScreen);
        StartupLogo.RegisterHook(HideEngineLogo.BeforeSplashScreen);
    }
#pragma warning restore CA2255
}
