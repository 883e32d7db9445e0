using Cobble.Logging;
using Cobble.Storage;

namespace BusCity.Desktop;

/// <summary>
/// Compiles start-up code ahead on spare cores: the runtime records which methods a start compiled into a profile
/// in the user's state folder, and the next start of the same kind compiles them on background threads while the
/// window opens and the first level loads (the first level's first frame comes about 200 ms sooner in the plain
/// build). A window start and a headless start run different code, so each has its own profile. A folder that
/// cannot be used only costs the speed-up; a damaged profile is ignored by the runtime and written anew.
/// </summary>
internal static class StartupCompileProfile
{
    public static string FileName(bool headless) => headless ? "startup-headless.jitprofile" : "startup-window.jitprofile";

    /// <summary>Starts recording (and, with a profile from an earlier start, compiling ahead) for this process.</summary>
    public static bool Start(bool headless)
    {
        string folder;
        try
        {
            folder = UserFolders.StateHome(DesktopApp.AppName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning(LogChannel.App, $"start-up compile profile not used: the state folder cannot be made ({LogText.Outside(ex.Message)})");
            return false;
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(FileName(headless));
        return true;
    }
}
