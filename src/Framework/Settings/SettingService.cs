using Cobble.Logging;

namespace Trellis.Settings;

/// <summary>
/// The player's stored settings, kept by a replaceable <see cref="ISettingHelper"/>: the type named by
/// <see cref="HelperTypeName"/> (scene field), one given with <see cref="SetHelper"/>, or by default one over
/// the engine's key/value store (in memory only, with a warning, when the engine has none). Values reach
/// the disk on <see cref="Save"/> and when the service is destroyed. An empty setting name is refused
/// with an error and reads as the default.
/// </summary>
public sealed class SettingService : FrameworkService, IShutdownListener
{
    private ISettingHelper? _helper;

    /// <summary>Full type name of the helper to create (scene field); empty for the default one.</summary>
    public string? HelperTypeName { get; set; }

    /// <summary>The helper in use (made on first use).</summary>
    public ISettingHelper Helper => _helper ??= CreateHelper();

    /// <summary>Number of settings, or -1 when the helper cannot tell.</summary>
    public int Count => Helper.Count;

    /// <summary>Replaces the helper (values of the old one are not carried over).</summary>
    public void SetHelper(ISettingHelper helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        _helper = helper;
    }

    public bool Load() => Guard(() => Helper.Load(), false, "load");

    /// <summary>Writes the settings now; false (logged) when that failed.</summary>
    public bool Save()
    {
        var saved = Guard(() => Helper.Save(), false, "save");
        if (!saved) Log.Warning(LogChannel.Framework, "settings could not be saved");
        return saved;
    }

    public string[]? GetAllSettingNames() => Guard(() => Helper.GetAllSettingNames(), null, "list");

    public void GetAllSettingNames(List<string> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Helper.GetAllSettingNames(results);
    }

    public bool HasSetting(string settingName) => Valid(settingName) && Helper.HasSetting(settingName);

    public bool RemoveSetting(string settingName) => Valid(settingName) && Helper.RemoveSetting(settingName);

    public void RemoveAllSettings() => Helper.RemoveAllSettings();

    public bool GetBool(string settingName) => Valid(settingName) && Helper.GetBool(settingName);

    public bool GetBool(string settingName, bool defaultValue) => Valid(settingName) ? Helper.GetBool(settingName, defaultValue) : defaultValue;

    public void SetBool(string settingName, bool value)
    {
        if (Valid(settingName)) Helper.SetBool(settingName, value);
    }

    public int GetInt(string settingName) => Valid(settingName) ? Helper.GetInt(settingName) : 0;

    public int GetInt(string settingName, int defaultValue) => Valid(settingName) ? Helper.GetInt(settingName, defaultValue) : defaultValue;

    public void SetInt(string settingName, int value)
    {
        if (Valid(settingName)) Helper.SetInt(settingName, value);
    }

    public float GetFloat(string settingName) => Valid(settingName) ? Helper.GetFloat(settingName) : 0f;

    public float GetFloat(string settingName, float defaultValue) => Valid(settingName) ? Helper.GetFloat(settingName, defaultValue) : defaultValue;

    public void SetFloat(string settingName, float value)
    {
        if (Valid(settingName)) Helper.SetFloat(settingName, value);
    }

    public string GetString(string settingName) => Valid(settingName) ? Helper.GetString(settingName) : "";

    public string GetString(string settingName, string defaultValue) => Valid(settingName) ? Helper.GetString(settingName, defaultValue) : defaultValue;

    public void SetString(string settingName, string value)
    {
        if (!Valid(settingName)) return;
        if (value == null)
        {
            Log.Error(LogChannel.Framework, $"setting '{settingName}' cannot be set to null text");
            return;
        }
        Helper.SetString(settingName, value);
    }

    public T? GetObject<T>(string settingName) => Valid(settingName) ? Helper.GetObject<T>(settingName) : default;

    public T GetObject<T>(string settingName, T defaultValue) => Valid(settingName) ? Helper.GetObject(settingName, defaultValue) : defaultValue;

    public object? GetObject(Type objectType, string settingName) => Valid(settingName) ? Helper.GetObject(objectType, settingName) : null;

    public object? GetObject(Type objectType, string settingName, object? defaultValue) =>
        Valid(settingName) ? Helper.GetObject(objectType, settingName, defaultValue) : defaultValue;

    /// <summary>Stores <paramref name="obj"/> as JSON text.</summary>
    public void SetObject<T>(string settingName, T obj)
    {
        if (Valid(settingName)) Helper.SetObject(settingName, obj);
    }

    public void SetObject(string settingName, object? obj)
    {
        if (Valid(settingName)) Helper.SetObject(settingName, obj);
    }

    /// <summary>Writes the settings before a restart or quit.</summary>
    public void OnFrameworkShutdown()
    {
        if (_helper != null) Save();
    }

    protected override void OnDestroyed()
    {
        if (_helper != null) Save();
        base.OnDestroyed();
    }

    private ISettingHelper CreateHelper()
    {
        ISettingHelper? helper = null;
        if (!string.IsNullOrEmpty(HelperTypeName))
            helper = HelperFactory.Create<ISettingHelper>(this, HelperTypeName, "Setting Helper");
        if (helper == null)
        {
            if (Engine.Store != null)
            {
                helper = new KeyValueStoreSettingHelper(Engine.Store);
            }
            else
            {
                Log.Warning(LogChannel.Framework, "the engine has no key/value store; settings are kept in memory only and lost at exit");
                helper = new MemorySettingHelper();
            }
        }
        if (!Guard(helper.Load, false, "load")) Log.Warning(LogChannel.Framework, "settings could not be loaded; starting from what the helper has");
        return helper;
    }

    private static bool Valid(string settingName)
    {
        if (!string.IsNullOrEmpty(settingName)) return true;
        Log.Error(LogChannel.Framework, "a setting name is empty");
        return false;
    }

    private static T Guard<T>(Func<T> call, T fallback, string what)
    {
        try
        {
            return call();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"the setting helper failed to {what}", ex);
            return fallback;
        }
    }
}
