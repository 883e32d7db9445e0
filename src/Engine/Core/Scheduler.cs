using Cobble.Logging;

namespace Cobble;

/// <summary>
/// Calls component methods by name after a delay in game seconds, once or repeatedly.
/// Entries are pooled; a repeating call costs nothing per firing.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Interval;
        public long Order;
        public bool Cancelled;
    }

    // Frame steps are floats; this tolerance keeps 50 steps of 0.02 s landing on 1 s.
    private const double Epsilon = 1e-5;
    private readonly EngineTime _time;
    private readonly List<Entry> _entries = [];
    private readonly Stack<Entry> _pool = new();
    private long _order;

    internal Scheduler(EngineTime time) => _time = time;

    /// <summary>
    /// Includes cancelled entries until the next Run compacts the list.
    /// </summary>
    public int Count => _entries.Count;

    internal void Add(Component owner, string methodName, float delay, float interval)
    {
        var call = MethodInvoker.FindNoArg(owner.GetType(), methodName);
        if (call == null)
        {
            Log.Warning(LogChannel.Engine, $"{owner}: no parameterless method '{methodName}' to schedule");
            return;
        }
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Owner = owner;
        e.Name = methodName;
        e.Call = call;
        // A negative delay counts as zero, so the entry is already due at the next scan.
        e.Due = _time.GameTime + Math.Max(0f, delay);
        e.Interval = interval;
        e.Order = _order++;
        e.Cancelled = false;
        _entries.Add(e);
    }

    /// <summary>
    /// Looks the method up now and makes room for <paramref name="runs"/> more pending runs, so that scheduling
    /// it later in play allocates nothing (the lookup is cached per type, the room is shared by all).
    /// </summary>
    internal void Prepare(Component owner, string methodName, int runs)
    {
        // Looked up twice: the first time fills the cache, and the cache's first hit in a process has a cost of its own.
        if (MethodInvoker.FindNoArg(owner.GetType(), methodName) == null || MethodInvoker.FindNoArg(owner.GetType(), methodName) == null) return;
        for (var i = 0; i < runs; i++) _pool.Push(new Entry());
        _entries.EnsureCapacity(_entries.Count + _pool.Count);
    }

    internal void Cancel(Component owner, string? methodName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner && (methodName == null || e.Name == methodName)) e.Cancelled = true;
        }
    }

    internal bool IsScheduled(Component owner, string? methodName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.Owner == owner && (methodName == null || e.Name == methodName)) return true;
        }
        return false;
    }

    /// <summary>Fires every entry due by the current game time, earliest first, catching up missed repeats.</summary>
    internal void Run(Engine engine)
    {
        var now = _time.GameTime + Epsilon;
        // Each pass rescans the whole list, since the previous call may have added or cancelled
        // entries. Equal due times fire in the order they were added.
        while (true)
        {
            Entry? next = null;
            for (var i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled || e.Due > now) continue;
                if (next == null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)) next = e;
            }
            if (next == null) break;

            if (next.Owner.IsDestroyed || next.Owner.Owner.IsGone)
            {
                next.Cancelled = true;
                continue;
            }
            // Rescheduling comes before the call so that the callback can cancel its own repeat.
            // Stepping from Due rather than from now keeps the rhythm: due 1.0, interval 0.5 and
            // game time 2.1 fires for 1.0, 1.5 and 2.0, then waits for 2.5.
            if (next.Interval > 0f) next.Due += next.Interval;
            else next.Cancelled = true;
            engine.SafeCall(next.Owner, next.Call, next.Name);
        }
        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled)
            {
                // Clearing these keeps a pooled entry from holding its component in memory.
                e.Owner = null!;
                e.Call = null!;
                _pool.Push(e);
            }
            else _entries[w++] = e;
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }
}
