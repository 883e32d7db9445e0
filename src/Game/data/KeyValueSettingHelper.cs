using System.Text.Json;
using Cobble.Logging;
using Cobble.Storage;
using Trellis.Settings;

namespace TesselGame;

/// <summary>
/// The app's settings helper: every operation goes straight to the engine's key/value store
/// (<see cref="Cobble.Engine.Store"/>), which keeps the values itself. Bools are stored as the integers
/// 1 and 0, objects as JSON text through <see cref="AppJsonHelper"/>. The store cannot be counted or
/// listed through this helper. Without a store the helper logs one error and reads as empty.
/// </summary>
public sealed class KeyValueSettingHelper : SettingHelperBase
{
    private static readonly AppJsonHelper s_Json = new();

    private bool m_ReportedNoStore;

    /// <summary>Always -1: the count is not offered.</summary>
    public override int Count => -1;

    /// <summary>The store reads its file when it opens; nothing to do.</summary>
    public override bool Load() => true;

    /// <summary>Asks the store to write its file; the store logs a failed write itself.</summary>
    public override bool Save()
    {
        Store()?.Save();
        return true;
    }

    /// <summary>Not supported: null.</summary>
    public override string[]? GetAllSettingNames() => null;

    /// <summary>Names are not listed: <paramref name="results"/> is only emptied. Fails with "Results is invalid." without a list.</summary>
    public override void GetAllSettingNames(List<string> results)
    {
        if (results == null) throw new ArgumentNullException(nameof(results), "Results is invalid.");
        results.Clear();
    }

    public override bool HasSetting(string settingName) => Store()?.HasKey(settingName) ?? false;

    /// <summary>True when the name was there and is now gone.</summary>
    public override bool RemoveSetting(string settingName) => Store()?.DeleteKey(settingName) ?? false;

    /// <summary>Deletes every key of the store, the gameplay's own keys included.</summary>
    public override void RemoveAllSettings() => Store()?.DeleteAll();

    public override bool GetBool(string settingName) => GetInt(settingName, 0) != 0;

    public override bool GetBool(string settingName, bool defaultValue) => GetInt(settingName, defaultValue ? 1 : 0) != 0;

    public override void SetBool(string settingName, bool value) => SetInt(settingName, value ? 1 : 0);

    public override int GetInt(string settingName) => GetInt(settingName, 0);

    public override int GetInt(string settingName, int defaultValue) => Store()?.GetInt(settingName, defaultValue) ?? defaultValue;

    public override void SetInt(string settingName, int value) => Store()?.SetInt(settingName, value);

    public override float GetFloat(string settingName) => GetFloat(settingName, 0f);

    public override float GetFloat(string settingName, float defaultValue) => Store()?.GetFloat(settingName, defaultValue) ?? defaultValue;

    public override void SetFloat(string settingName, float value) => Store()?.SetFloat(settingName, value);

    public override string GetString(string settingName) => GetString(settingName, "");

    public override string GetString(string settingName, string defaultValue) => Store()?.GetString(settingName, defaultValue) ?? defaultValue;

    public override void SetString(string settingName, string value) => Store()?.SetString(settingName, value);

    /// <summary>The stored JSON text read as a new <typeparamref name="T"/>; default when missing or not readable as one (logged).</summary>
    public override T? GetObject<T>(string settingName) where T : default => GetObject<T>(settingName, default!);

    /// <summary>The stored JSON text read as a new <typeparamref name="T"/>; <paramref name="defaultValue"/> when missing or not readable as one (logged).</summary>
    public override T GetObject<T>(string settingName, T defaultValue)
    {
        var json = StoredText(settingName);
        if (json == null) return defaultValue;
        try
        {
            return s_Json.ToObject<T>(json) ?? defaultValue;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            Log.Warning(LogChannel.App, $"设置【{settingName}】无法读取为{typeof(T).Name}：{ex.Message}");
            return defaultValue;
        }
    }

    /// <summary>
    /// Reads by run-time type through <see cref="AppJsonHelper.ToObject(Type, string)"/>, which the app's converter
    /// refuses: the <see cref="NotSupportedException"/> reaches the caller.
    /// </summary>
    public override object? GetObject(Type objectType, string settingName) =>
        s_Json.ToObject(objectType, GetString(settingName));

    /// <summary>
    /// <paramref name="defaultValue"/> when the name is missing; otherwise as <see cref="GetObject(Type, string)"/>,
    /// which the app's converter refuses.
    /// </summary>
    public override object? GetObject(Type objectType, string settingName, object? defaultValue)
    {
        var json = StoredText(settingName);
        return json == null ? defaultValue : s_Json.ToObject(objectType, json);
    }

    /// <summary>Stores the object's JSON text; an object the converter cannot write is logged and nothing is stored.</summary>
    public override void SetObject<T>(string settingName, T obj) => SetObject(settingName, (object?)obj);

    /// <inheritdoc cref="SetObject{T}(string, T)"/>
    public override void SetObject(string settingName, object? obj)
    {
        string json;
        try
        {
            json = obj == null ? "null" : s_Json.ToJson(obj);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            Log.Error(LogChannel.App, $"设置【{settingName}】未保存：无法转换为JSON：{ex.Message}");
            return;
        }
        SetString(settingName, json);
    }

    // Null when the name is missing or holds a number rather than text.
    private string? StoredText(string settingName)
    {
        var store = Store();
        if (store == null || !store.HasKey(settingName)) return null;
        var text = store.GetString(settingName, "");
        return text.Length == 0 ? null : text;
    }

    private KeyValueStore? Store()
    {
        var store = Engine.Store;
        if (store == null && !m_ReportedNoStore)
        {
            m_ReportedNoStore = true;
            Log.Error(LogChannel.App, "引擎没有键值存储：设置读作空值，写入的设置不会保存");
        }
        return store;
    }
}
