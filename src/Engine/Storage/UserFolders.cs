namespace Cobble.Storage;

/// <summary>
/// Per-user folders for an app, created on first use.
/// Linux follows the XDG base directories ($XDG_DATA_HOME or ~/.local/share, $XDG_CONFIG_HOME or ~/.config,
/// $XDG_STATE_HOME or ~/.local/state). Windows uses local app data for data and state and roaming app data
/// for config; macOS keeps all three under Application Support.
/// If <see cref="RootOverrideVariable"/> is set, everything lives under it instead (<c>data/</c>, <c>config/</c>,
/// <c>state/</c>), which keeps tests and CI runs away from the real home folder.
/// </summary>
public static class UserFolders
{
    public const string RootOverrideVariable = "COBBLE_USER_ROOT";

    public static string DataHome(string appName) => Ensure(Resolve(UserFolderKind.Data, appName, Environment.GetEnvironmentVariable));
    public static string ConfigHome(string appName) => Ensure(Resolve(UserFolderKind.Config, appName, Environment.GetEnvironmentVariable));
    public static string StateHome(string appName) => Ensure(Resolve(UserFolderKind.State, appName, Environment.GetEnvironmentVariable));

    /// <summary>Works out a folder without touching the disk; the variable lookup is passed in so it can be faked.</summary>
    internal static string Resolve(UserFolderKind kind, string appName, Func<string, string?> getVariable)
    {
        ValidateAppName(appName);

        string? root = getVariable(RootOverrideVariable);
        if (!string.IsNullOrEmpty(root))
        {
            string sub = kind switch { UserFolderKind.Data => "data", UserFolderKind.Config => "config", _ => "state" };
            return Path.Combine(Path.GetFullPath(root), sub, appName);
        }

        if (OperatingSystem.IsWindows())
        {
            return kind switch
            {
                UserFolderKind.Data => Path.Combine(SpecialFolder(Environment.SpecialFolder.LocalApplicationData), appName),
                UserFolderKind.Config => Path.Combine(SpecialFolder(Environment.SpecialFolder.ApplicationData), appName),
                _ => Path.Combine(SpecialFolder(Environment.SpecialFolder.LocalApplicationData), appName, "State"),
            };
        }

        if (OperatingSystem.IsMacOS())
        {
            // Local app data is ~/Library/Application Support here.
            string support = Path.Combine(SpecialFolder(Environment.SpecialFolder.LocalApplicationData), appName);
            return kind switch
            {
                UserFolderKind.Data => support,
                UserFolderKind.Config => Path.Combine(support, "Config"),
                _ => Path.Combine(support, "State"),
            };
        }

        var (variable, fallback) = kind switch
        {
            UserFolderKind.Data => ("XDG_DATA_HOME", Path.Combine(".local", "share")),
            UserFolderKind.Config => ("XDG_CONFIG_HOME", ".config"),
            _ => ("XDG_STATE_HOME", Path.Combine(".local", "state")),
        };

        // XDG says relative values are invalid and must be ignored.
        string? xdg = getVariable(variable);
        string baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Home(getVariable), fallback);
        return Path.Combine(baseFolder, appName);
    }

    private static void ValidateAppName(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (appName is "." or ".." || appName.AsSpan().IndexOfAny(['/', '\\', '\0']) >= 0
            || appName.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{appName}' is not usable as a folder name.", nameof(appName));
    }

    private static string Home(Func<string, string?> getVariable)
    {
        string? home = getVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException($"No home folder: set HOME or {RootOverrideVariable}.");
        return home;
    }

    private static string SpecialFolder(Environment.SpecialFolder folder)
    {
        string path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(path))
            throw new InvalidOperationException($"The system reports no {folder} folder; set {RootOverrideVariable}.");
        return path;
    }

    private static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
