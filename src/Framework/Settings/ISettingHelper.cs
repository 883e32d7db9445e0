namespace Trellis.Settings;

/// <summary>
/// Where a <see cref="SettingService"/> keeps its values. Bools, ints, floats and strings are stored as such;
/// objects as JSON text. Missing names give the default (0, false, "", or the one passed).
/// </summary>
public interface ISettingHelper
{
    /// <summary>Number of settings, or -1 when the storage cannot tell.</summary>
    int Count { get; }

    /// <summary>Reads the storage; false when it could not be read.</summary>
    bool Load();

    /// <summary>Writes changed values to the storage; false when that failed.</summary>
    bool Save();

    /// <summary>Every setting name, or null when the storage cannot list them.</summary>
    string[]? GetAllSettingNames();

    /// <summary>Every setting name into <paramref name="results"/> (emptied first); left empty when the storage cannot list them.</summary>
    void GetAllSettingNames(List<string> results);

    bool HasSetting(string settingName);

    /// <summary>False when there was no such setting.</summary>
    bool RemoveSetting(string settingName);

    void RemoveAllSettings();

    bool GetBool(string settingName);

    bool GetBool(string settingName, bool defaultValue);

    void SetBool(string settingName, bool value);

    int GetInt(string settingName);

    int GetInt(string settingName, int defaultValue);

    void SetInt(string settingName, int value);

    float GetFloat(string settingName);

    float GetFloat(string settingName, float defaultValue);

    void SetFloat(string settingName, float value);

    string GetString(string settingName);

    string GetString(string settingName, string defaultValue);

    void SetString(string settingName, string value);

    /// <summary>The stored JSON text read as a new <typeparamref name="T"/>; default when missing or unreadable.</summary>
    T? GetObject<T>(string settingName);

    T GetObject<T>(string settingName, T defaultValue);

    object? GetObject(Type objectType, string settingName);

    object? GetObject(Type objectType, string settingName, object? defaultValue);

    /// <summary>Stores <paramref name="obj"/> as JSON text.</summary>
    void SetObject<T>(string settingName, T obj);

    void SetObject(string settingName, object? obj);
}
