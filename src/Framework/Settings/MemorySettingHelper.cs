namespace Trellis.Settings;

/// <summary>
/// Settings that live only as long as the process (the fallback when the engine has no store). Reads follow
/// the key/value store: an int reads as a float, every other type mismatch gives the default.
/// </summary>
internal sealed class MemorySettingHelper : PrimitiveSettingHelper
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public override int Count => _values.Count;

    public override bool Load() => true;

    public override bool Save() => true;

    public override void GetAllSettingNames(List<string> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_values.Keys);
    }

    public override bool HasSetting(string settingName) => _values.ContainsKey(settingName);

    public override bool RemoveSetting(string settingName) => _values.Remove(settingName);

    public override void RemoveAllSettings() => _values.Clear();

    public override int GetInt(string settingName, int defaultValue) =>
        _values.TryGetValue(settingName, out var v) && v is int i ? i : defaultValue;

    public override void SetInt(string settingName, int value) => _values[settingName] = value;

    public override float GetFloat(string settingName, float defaultValue) => _values.TryGetValue(settingName, out var v) ? v switch
    {
        float f => f,
        int i => i,
        _ => defaultValue,
    } : defaultValue;

    public override void SetFloat(string settingName, float value) => _values[settingName] = value;

    public override string GetString(string settingName, string defaultValue) =>
        _values.TryGetValue(settingName, out var v) && v is string s ? s : defaultValue;

    public override void SetString(string settingName, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[settingName] = value;
    }
}
