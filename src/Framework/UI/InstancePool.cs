using Cobble;

namespace Trellis.UI;

/// <summary>
/// Closed instances of templates kept for reuse, keyed by asset name. Bounded two ways: at most
/// <see cref="Capacity"/> instances (the oldest goes first) and none older than <see cref="ExpireSeconds"/>
/// of real time. Dropped instances are destroyed.
/// </summary>
internal sealed class InstancePool<T> where T : class
{
    private readonly List<Entry> _free = [];

    public InstancePool(int capacity, float expireSeconds)
    {
        Capacity = capacity;
        ExpireSeconds = expireSeconds;
    }

    public int Capacity { get; set; }

    /// <summary>Real seconds an unused instance is kept; 0 or less keeps it until the capacity pushes it out.</summary>
    public float ExpireSeconds { get; set; }

    public int Count => _free.Count;

    /// <summary>The most recently released instance of <paramref name="key"/> that <paramref name="accept"/> takes, or null.</summary>
    public T? Take(string key, Func<T, bool>? accept = null)
    {
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var e = _free[i];
            if (!string.Equals(e.Key, key, StringComparison.Ordinal)) continue;
            if (e.Root.IsDestroyed)
            {
                _free.RemoveAt(i);
                continue;
            }
            if (accept != null && !accept(e.Item)) continue;
            _free.RemoveAt(i);
            return e.Item;
        }
        return null;
    }

    public void Put(string key, T item, SceneObject root, double now)
    {
        if (Capacity <= 0)
        {
            root.Destroy();
            return;
        }
        while (_free.Count >= Capacity)
        {
            _free[0].Root.Destroy();
            _free.RemoveAt(0);
        }
        _free.Add(new Entry(key, item, root, now));
    }

    /// <summary>Destroys instances released more than <see cref="ExpireSeconds"/> before <paramref name="now"/>.</summary>
    public void Expire(double now)
    {
        if (ExpireSeconds <= 0) return;
        // Oldest first: stop at the first one still fresh.
        while (_free.Count > 0 && now - _free[0].ReleasedAt >= ExpireSeconds)
        {
            _free[0].Root.Destroy();
            _free.RemoveAt(0);
        }
    }

    public void Clear()
    {
        foreach (var e in _free) e.Root.Destroy();
        _free.Clear();
    }

    private readonly record struct Entry(string Key, T Item, SceneObject Root, double ReleasedAt);
}
