using System.Globalization;
using Cobble.Assets;
using Cobble.Logging;
using Trellis.Events;

namespace Trellis.Config;

/// <summary>
/// Named config values read from config assets (for example "DefaultConfig") and read back typed.
/// <para>
/// A config text has one entry per line, columns separated by tabs, each column stripped of surrounding
/// <c>"</c> and blanks: <c>key&lt;TAB&gt;value</c>, or the data-table layout
/// <c>&lt;TAB&gt;key&lt;TAB&gt;remark&lt;TAB&gt;value</c> (an empty first column, then key, a free remark, value).
/// Blank lines and lines starting with '#' are skipped. A line of another shape, with an empty key, or
/// repeating a key already present is logged with its source and line number and skipped.
/// </para>
/// </summary>
public sealed class ConfigService : FrameworkService
{
    private readonly Dictionary<string, ConfigValue> _values = new(StringComparer.Ordinal);
    private readonly ServiceEvents _events = new(nameof(ConfigService));

    public int Count => _values.Count;

    /// <summary>Loads <paramref name="assetName"/> (a text asset) in the background, parses it, then fires <see cref="ConfigLoadSucceeded"/> or <see cref="ConfigLoadFailed"/>.</summary>
    public void ReadConfig(string assetName, object? userData = null) => ReadConfig(assetName, 0, userData);

    /// <inheritdoc cref="ReadConfig(string, object?)"/>
    public void ReadConfig(string assetName, int priority, object? userData)
    {
        assetName ??= "";
        var started = Engine.Time.RealTimeSinceStartup;
        Engine.Assets.LoadAsync<TextAsset>(
            assetName,
            asset =>
            {
                if (IsDestroyed) return;
                ParseConfig(asset.Text, assetName);
                FireSucceeded(assetName, (float)(Engine.Time.RealTimeSinceStartup - started), userData);
            },
            error =>
            {
                if (IsDestroyed) return;
                Log.Warning(LogChannel.Framework, $"config '{assetName}' did not load: {error}");
                FireFailed(assetName, error, userData);
            },
            priority);
    }

    /// <summary>Adds the entries of a config text; answers false when some line was bad (the good ones are kept).</summary>
    public bool ParseConfig(string text, string sourceName = "config text")
    {
        ArgumentNullException.ThrowIfNull(text);
        var allGood = true;
        var lineNumber = 0;
        foreach (var rawLine in text.AsSpan().EnumerateLines())
        {
            lineNumber++;
            var line = rawLine.TrimEnd('\r');
            var start = line.TrimStart();
            if (start.IsEmpty || start[0] == '#') continue;
            if (!TryParseLine(line, out var key, out var value, out var problem))
            {
                Log.Warning(LogChannel.Framework, $"{sourceName} line {lineNumber}: {problem}; line skipped");
                allGood = false;
                continue;
            }
            if (!_values.TryAdd(key, new ConfigValue(value)))
            {
                Log.Warning(LogChannel.Framework, $"{sourceName} line {lineNumber}: config '{key}' is already set; line skipped");
                allGood = false;
            }
        }
        return allGood;
    }

    public bool HasConfig(string name) => name != null && _values.ContainsKey(name);

    /// <summary>Adds a value; false (and nothing changes) when the name is empty or already present.</summary>
    public bool AddConfig(string name, string value)
    {
        if (string.IsNullOrEmpty(name) || value == null) return false;
        return _values.TryAdd(name, new ConfigValue(value));
    }

    public bool AddConfig(string name, bool value) => AddConfig(name, value ? "True" : "False");

    public bool AddConfig(string name, int value) => AddConfig(name, value.ToString(CultureInfo.InvariantCulture));

    public bool AddConfig(string name, float value) => AddConfig(name, value.ToString("R", CultureInfo.InvariantCulture));

    public bool RemoveConfig(string name) => name != null && _values.Remove(name);

    public void RemoveAllConfigs() => _values.Clear();

    /// <summary>True/False (any case) or a whole number (not 0 is true); anything else gives <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string name, bool defaultValue = false)
    {
        if (!TryGet(name, out var v)) return defaultValue;
        if (v.HasBool) return v.Bool;
        return v.HasInt ? v.Int != 0 : defaultValue;
    }

    /// <summary>A decimal whole number; anything else gives <paramref name="defaultValue"/>.</summary>
    public int GetInt(string name, int defaultValue = 0) => TryGet(name, out var v) && v.HasInt ? v.Int : defaultValue;

    /// <summary>A decimal number ("0.5", "1e3") within the float range; anything else (NaN, Infinity included) gives <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string name, float defaultValue = 0f) => TryGet(name, out var v) && v.HasFloat ? v.Float : defaultValue;

    public string GetString(string name, string defaultValue = "") => TryGet(name, out var v) ? v.Text : defaultValue;

    private bool TryGet(string name, out ConfigValue value)
    {
        if (name == null)
        {
            value = default;
            return false;
        }
        return _values.TryGetValue(name, out value);
    }

    private static bool TryParseLine(ReadOnlySpan<char> line, out string key, out string value, out string problem)
    {
        key = value = problem = "";
        Span<Range> columns = stackalloc Range[8];
        var count = line.Split(columns, '\t');
        var first = count > 2 && Clean(line[columns[0]]).IsEmpty ? 1 : 0;
        var used = count - first;
        // Spreadsheet exports often end lines with spare tabs.
        while (used > 2 && Clean(line[columns[first + used - 1]]).IsEmpty) used--;
        if (used is < 2 or > 3)
        {
            problem = "expected 'key<TAB>value' or '<TAB>key<TAB>remark<TAB>value'";
            return false;
        }
        var keySpan = Clean(line[columns[first]]);
        if (keySpan.IsEmpty)
        {
            problem = "the key is empty";
            return false;
        }
        key = keySpan.ToString();
        value = Clean(line[columns[first + used - 1]]).ToString();
        return true;
    }

    private static ReadOnlySpan<char> Clean(ReadOnlySpan<char> column) => column.Trim().Trim('"');

    private void FireSucceeded(string assetName, float duration, object? userData)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<ConfigLoadSucceeded>();
        e.AssetName = assetName;
        e.Duration = duration;
        e.UserData = userData;
        events.Fire(this, e);
    }

    private void FireFailed(string assetName, string error, object? userData)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<ConfigLoadFailed>();
        e.AssetName = assetName;
        e.ErrorMessage = error;
        e.UserData = userData;
        events.Fire(this, e);
    }

    private EventService? Events() => _events.Target(Service<EventService>());
}
