using System.Text;

namespace TesselGame;

/// <summary>
/// The loads a preload procedure waits for, by key (an asset name, or "Font.{name}" for a font): each is
/// pending until it is marked loaded or failed. A failed load is counted as done, so one bad asset makes
/// the start-up go on with a fallback instead of waiting for an answer that will not come.
/// </summary>
internal sealed class LoadChecklist
{
    private readonly Dictionary<string, bool> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    /// <summary>Key to loaded flag, in no particular order; a failed load keeps false.</summary>
    public IReadOnlyDictionary<string, bool> Flags => _loaded;

    /// <summary>True when every key is loaded or failed.</summary>
    public bool IsComplete
    {
        get
        {
            foreach (var pair in _loaded)
                if (!pair.Value && !_failed.Contains(pair.Key)) return false;
            return true;
        }
    }

    public void Clear()
    {
        _loaded.Clear();
        _failed.Clear();
    }

    /// <summary>Adds <paramref name="key"/> as not loaded (again, if it was there).</summary>
    public void Add(string key)
    {
        _loaded[key] = false;
        _failed.Remove(key);
    }

    public bool Contains(string key) => key != null && _loaded.ContainsKey(key);

    /// <summary>Marks a key of the list loaded; false (nothing marked) for a key the list does not hold.</summary>
    public bool MarkLoaded(string key)
    {
        if (!Contains(key)) return false;
        _loaded[key] = true;
        _failed.Remove(key);
        return true;
    }

    /// <summary>Marks a pending key of the list failed; false for an unknown or already loaded key.</summary>
    public bool MarkFailed(string key)
    {
        if (!Contains(key) || _loaded[key]) return false;
        return _failed.Add(key);
    }

    /// <summary>The pending keys, comma-separated, for a log line.</summary>
    public string DescribePending()
    {
        var text = new StringBuilder();
        foreach (var pair in _loaded)
        {
            if (pair.Value || _failed.Contains(pair.Key)) continue;
            if (text.Length > 0) text.Append(", ");
            text.Append(pair.Key);
        }
        return text.ToString();
    }
}
