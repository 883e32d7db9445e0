using System.Globalization;
using Cobble.Assets;
using Cobble.Logging;
using Trellis.Events;
using Trellis.Settings;

namespace Trellis.Localization;

/// <summary>
/// The current display language and one table of raw strings (key to text) filled from dictionaries.
/// Dictionary texts are parsed by a replaceable <see cref="ILocalizationHelper"/>, chosen by
/// <see cref="HelperTypeName"/> in the scene or set with <see cref="SetHelper"/>; without one, every
/// dictionary is refused with a warning. <see cref="GetString(string)"/> never throws.
/// </summary>
public sealed class LocalizationService : FrameworkService
{
    /// <summary>What <see cref="GetString(string)"/> puts in front of a key that has no raw string.</summary>
    public const string MissingKeyPrefix = "<NoKey>";

    private readonly Dictionary<string, string> _rawStrings = new(StringComparer.Ordinal);
    private ILocalizationHelper? _helper;
    private readonly ServiceEvents _events = new(nameof(LocalizationService));

    public LocalizationService()
    {
        SystemLanguage = SystemLanguageReader.Read();
        Language = SystemLanguage;
    }

    /// <summary>Full type name of the dictionary parser to create (scene field); empty for the default one.</summary>
    public string? HelperTypeName { get; set; }

    /// <summary>The language dictionaries are read for; starts as <see cref="SystemLanguage"/>.</summary>
    public Language Language { get; set; }

    /// <summary>The operating system's language, or Unspecified when it is not known.</summary>
    public Language SystemLanguage { get; }

    /// <summary>Number of raw strings.</summary>
    public int DictionaryCount => _rawStrings.Count;

    /// <summary>The dictionary parser in use (made from <see cref="HelperTypeName"/> on first use).</summary>
    public ILocalizationHelper Helper => _helper ??= CreateHelper();

    /// <summary>Replaces the dictionary parser.</summary>
    public void SetHelper(ILocalizationHelper helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        _helper = helper;
    }

    /// <summary>Loads a dictionary text asset in the background, parses it, then fires <see cref="DictionaryLoadSucceeded"/> or <see cref="DictionaryLoadFailed"/>.</summary>
    public void ReadData(string assetName, object? userData = null) => ReadData(assetName, 0, userData);

    /// <inheritdoc cref="ReadData(string, object?)"/>
    public void ReadData(string assetName, int priority, object? userData)
    {
        assetName ??= "";
        var started = Engine.Time.RealTimeSinceStartup;
        Engine.Assets.LoadAsync<TextAsset>(
            assetName,
            asset =>
            {
                if (IsDestroyed) return;
                if (ParseData(asset.Text, userData)) FireSucceeded(assetName, (float)(Engine.Time.RealTimeSinceStartup - started), userData);
                else FireFailed(assetName, $"the dictionary '{assetName}' was refused by its parser", userData);
            },
            error =>
            {
                if (IsDestroyed) return;
                Log.Warning(LogChannel.Framework, $"dictionary '{assetName}' did not load: {error}");
                FireFailed(assetName, error, userData);
            },
            priority);
    }

    /// <summary>Hands a dictionary text to the parser; false when it refused the text (entries added before the refusal stay).</summary>
    public bool ParseData(string dictionaryText, object? userData = null)
    {
        if (dictionaryText == null) return false;
        try
        {
            return Helper.ParseData(this, dictionaryText, userData);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, "the dictionary parser threw", ex);
            return false;
        }
    }

    /// <summary>The raw string of <paramref name="key"/>, or "&lt;NoKey&gt;key" when there is none.</summary>
    public string GetString(string key)
    {
        if (key == null) return MissingKeyPrefix;
        return _rawStrings.TryGetValue(key, out var raw) ? raw : MissingKeyPrefix + key;
    }

    /// <summary>
    /// The raw string of <paramref name="key"/> with {0}, {1}... filled from <paramref name="args"/>;
    /// "&lt;NoKey&gt;key" when there is none; the unformatted raw string (and a warning) when the format does not fit the arguments.
    /// </summary>
    public string GetString(string key, params ReadOnlySpan<object?> args)
    {
        if (key == null || !_rawStrings.TryGetValue(key, out var raw)) return MissingKeyPrefix + key;
        if (args.Length == 0) return raw;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, raw, args);
        }
        catch (FormatException ex)
        {
            Log.Warning(LogChannel.Framework, $"the text of '{key}' does not fit its {args.Length} argument(s): {ex.Message}");
            return raw;
        }
    }

    public bool HasRawString(string key) => key != null && _rawStrings.ContainsKey(key);

    /// <summary>The raw string of <paramref name="key"/>, or null.</summary>
    public string? GetRawString(string key) => key != null && _rawStrings.TryGetValue(key, out var raw) ? raw : null;

    /// <summary>Adds a raw string; false (and a warning) when the key is empty or already present, which keeps the first value.</summary>
    public bool AddRawString(string key, string value)
    {
        if (string.IsNullOrEmpty(key) || value == null)
        {
            Log.Warning(LogChannel.Framework, "a raw string without key or value was refused");
            return false;
        }
        if (_rawStrings.TryAdd(key, value)) return true;
        Log.Warning(LogChannel.Framework, $"raw string '{key}' is already present; the new value was refused");
        return false;
    }

    public bool RemoveRawString(string key) => key != null && _rawStrings.Remove(key);

    public void RemoveAllRawStrings() => _rawStrings.Clear();

    private ILocalizationHelper CreateHelper()
    {
        if (string.IsNullOrEmpty(HelperTypeName)) return new DefaultLocalizationHelper();
        return HelperFactory.Create<ILocalizationHelper>(this, HelperTypeName, "Localization Helper") ?? new DefaultLocalizationHelper();
    }

    private void FireSucceeded(string assetName, float duration, object? userData)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DictionaryLoadSucceeded>();
        e.AssetName = assetName;
        e.Duration = duration;
        e.UserData = userData;
        events.Fire(this, e);
    }

    private void FireFailed(string assetName, string error, object? userData)
    {
        var events = Events();
        if (events == null) return;
        var e = RecordPool.Acquire<DictionaryLoadFailed>();
        e.AssetName = assetName;
        e.ErrorMessage = error;
        e.UserData = userData;
        events.Fire(this, e);
    }

    private EventService? Events() => _events.Target(Service<EventService>());
}
