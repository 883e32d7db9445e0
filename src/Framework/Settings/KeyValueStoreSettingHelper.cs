/*
 * Keeps settings in the engine's key/value store and holds no copy of its own. SettingService
 * creates it when no named helper could be made and the engine has a store, then calls Save on
 * request, at shutdown and on destruction. Bool and object settings arrive here as ints and
 * strings, because the base class converts them first.
 */
using Cobble.Storage;

namespace Trellis.Settings;

/// <summary>The default helper when the engine has a <see cref="KeyValueStore"/>: every value goes straight to it; <see cref="Save"/> writes its file.</summary>
internal sealed class KeyValueStoreSettingHelper : PrimitiveSettingHelper
{
    private readonly KeyValueStore _store;

    public KeyValueStoreSettingHelper(KeyValueStore store) => _store = store;

    public override int Count => _store.Count;

    // The store reads its file when it is opened.
    public override bool Load() => true;

    public override bool Save() => _store.Save();

    public override void GetAllSettingNames(List<string> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The list belongs to the caller and may be reused, so old names must go before the
        // store's keys are copied in.
        results.Clear();
        results.AddRange(_store.Keys);
    }

    public override bool HasSetting(string settingName) => _store.HasKey(settingName);

    public override bool RemoveSetting(string settingName) => _store.DeleteKey(settingName);

    public override void RemoveAllSettings() => _store.DeleteAll();

    public override int GetInt(string settingName, int defaultValue) => _store.GetInt(settingName, defaultValue);

    public override void SetInt(string settingName, int value) => _store.SetInt(settingName, value);

    public override float GetFloat(string settingName, float defaultValue) => _store.GetFloat(settingName, defaultValue);

    public override void SetFloat(string settingName, float value) => _store.SetFloat(settingName, value);

    /// <summary>
    /// Object reads come through here too, with "" as the default.
    /// </summary>
    public override string GetString(string settingName, string defaultValue) => _store.GetString(settingName, defaultValue);

    public override void SetString(string settingName, string value) => _store.SetString(settingName, value);
}
