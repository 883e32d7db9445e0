using System.Globalization;
using System.Runtime.CompilerServices;

namespace DevServer;

/// <summary>
/// How the resource update endpoints answer in one run: the folder whose files are served as the resources, whether
/// the version record asks for a forced app update, and how fast resources are sent. Read from the environment at
/// start (<see cref="FolderVariable"/>, <see cref="ForceUpdateVariable"/>, <see cref="RateVariable"/>) and changed
/// at run time through POST admin/update. Thread-safe: requests read it while the tester changes it.
/// </summary>
public sealed class UpdateSettings
{
    /// <summary>Folder served as the resources; unset serves an empty list, so the game finds nothing to update.</summary>
    public const string FolderVariable = "DEVSERVER_UPDATE_FOLDER";

    /// <summary>"1" or "true": the version record says the app must be replaced.</summary>
    public const string ForceUpdateVariable = "DEVSERVER_FORCE_UPDATE";

    /// <summary>Kilobytes per second per resource download; 0 or unset sends at full speed.</summary>
    public const string RateVariable = "DEVSERVER_UPDATE_RATE";

    private static readonly ConditionalWeakTable<DevServerState, UpdateSettings> s_byState = new();

    private readonly Lock _lock = new();
    private string? _folder;
    private bool _forceUpdate;
    private int _rateKilobytes;

    /// <summary>The settings of the run that <paramref name="state"/> belongs to; made from the environment on first use.</summary>
    public static UpdateSettings For(DevServerState state) => s_byState.GetValue(state, static _ => FromEnvironment());

    /// <summary>Settings from the three environment variables; an unusable value is reported on the console and ignored.</summary>
    public static UpdateSettings FromEnvironment()
    {
        var settings = new UpdateSettings();
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(folder) && !settings.TrySetFolder(folder, out var error)) Console.Error.WriteLine($"{FolderVariable}: {error}");
        var force = Environment.GetEnvironmentVariable(ForceUpdateVariable);
        if (!string.IsNullOrWhiteSpace(force))
        {
            if (TryParseFlag(force, out var flag)) settings.ForceUpdate = flag;
            else Console.Error.WriteLine($"{ForceUpdateVariable}: '{force}' is not 1, 0, true or false");
        }
        var rate = Environment.GetEnvironmentVariable(RateVariable);
        if (!string.IsNullOrWhiteSpace(rate))
        {
            if (int.TryParse(rate, NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) settings.RateKilobytes = kb;
            else Console.Error.WriteLine($"{RateVariable}: '{rate}' is not a whole number of kilobytes per second");
        }
        return settings;
    }

    /// <summary>The served folder as a full path, or null when none is set.</summary>
    public string? Folder
    {
        get
        {
            lock (_lock) return _folder;
        }
    }

    /// <summary>Whether the version record asks for a forced app update.</summary>
    public bool ForceUpdate
    {
        get
        {
            lock (_lock) return _forceUpdate;
        }
        set
        {
            lock (_lock) _forceUpdate = value;
        }
    }

    /// <summary>Kilobytes per second per download; 0 is full speed.</summary>
    public int RateKilobytes
    {
        get
        {
            lock (_lock) return _rateKilobytes;
        }
        set
        {
            lock (_lock) _rateKilobytes = Math.Max(0, value);
        }
    }

    /// <summary>Serves <paramref name="folder"/> from now on; false with the reason when it is no folder. An empty text stops serving one.</summary>
    public bool TrySetFolder(string? folder, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(folder))
        {
            lock (_lock) _folder = null;
            return true;
        }
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            error = $"'{full}' is not a folder";
            return false;
        }
        lock (_lock) _folder = full;
        return true;
    }

    /// <summary>Reads "1", "0", "true" or "false" (any case).</summary>
    public static bool TryParseFlag(string? text, out bool value)
    {
        value = false;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "1" or "true":
                value = true;
                return true;
            case "0" or "false":
                return true;
            default:
                return false;
        }
    }
}
