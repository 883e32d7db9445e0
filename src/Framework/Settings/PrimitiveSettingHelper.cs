/*
 * Reduces the wide settings interface to a few storage calls, so a subclass supplies only int,
 * float and string access plus listing, removal, loading and saving. Bools pass through GetInt and
 * SetInt, while objects pass through SettingJson and then GetString or SetString. It holds no
 * state, so results depend on how the subclass answers for missing or mismatched values.
 */
namespace Trellis.Settings;

/// <summary>
/// Shared part of the built-in helpers: bools are stored as the ints 1 and 0 and objects as JSON strings,
/// on top of a storage of ints, floats and strings.
/// </summary>
internal abstract class PrimitiveSettingHelper : ISettingHelper
{
    public abstract int Count { get; }
    public abstract bool Load();
    public abstract bool Save();
    public abstract void GetAllSettingNames(List<string> results);
    public abstract bool HasSetting(string settingName);
    public abstract bool RemoveSetting(string settingName);
    public abstract void RemoveAllSettings();
    public abstract int GetInt(string settingName, int defaultValue);
    public abstract void SetInt(string settingName, int value);
    public abstract float GetFloat(string settingName, float defaultValue);
    public abstract void SetFloat(string settingName, float value);
    public abstract string GetString(string settingName, string defaultValue);
    public abstract void SetString(string settingName, string value);

    public string[]? GetAllSettingNames()
    {
        var names = new List<string>();
        GetAllSettingNames(names);
        // With no settings this gives an empty array, not null.
        return [.. names];
    }

    public bool GetBool(string settingName) => GetInt(settingName, 0) != 0;

    /// <summary>
    /// The default travels as an int: true becomes 1, which a missing name hands back and 1 != 0
    /// turns into true again. A stored 5 also reads as true.
    /// </summary>
    public bool GetBool(string settingName, bool defaultValue) => GetInt(settingName, defaultValue ? 1 : 0) != 0;

    public void SetBool(string settingName, bool value) => SetInt(settingName, value ? 1 : 0);

    public int GetInt(string settingName) => GetInt(settingName, 0);

    public float GetFloat(string settingName) => GetFloat(settingName, 0f);

    public string GetString(string settingName) => GetString(settingName, "");

    public T? GetObject<T>(string settingName) => GetObject<T>(settingName, default!);

    /// <summary>
    /// The type test also catches JSON that reads as null, which gives the default here; the
    /// overload taking a Type returns that null instead.
    /// </summary>
    public T GetObject<T>(string settingName, T defaultValue) =>
        TryReadObject(typeof(T), settingName, out var value) && value is T typed ? typed : defaultValue;

    public object? GetObject(Type objectType, string settingName) => GetObject(objectType, settingName, null);

    public object? GetObject(Type objectType, string settingName, object? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(objectType);
        return TryReadObject(objectType, settingName, out var value) ? value : defaultValue;
    }

    public void SetObject<T>(string settingName, T obj) => SetObject(settingName, (object?)obj);

    public void SetObject(string settingName, object? obj)
    {
        var json = SettingJson.Write(settingName, obj);
        // Null json means the conversion failed, so the earlier value stays. A null object arrives
        // as the text "null" and is stored.
        if (json != null) SetString(settingName, json);
    }

    private bool TryReadObject(Type type, string settingName, out object? value)
    {
        value = null;
        if (!HasSetting(settingName)) return false;
        // A name that holds a number, not text, reads as missing.
        var json = GetString(settingName, "");
        // Empty text stops before the JSON read, so it counts as missing without logging a
        // warning.
        return json.Length > 0 && SettingJson.TryRead(settingName, json, type, out value);
    }
}
