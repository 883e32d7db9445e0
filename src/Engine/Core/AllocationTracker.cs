namespace Cobble;

/// <summary>
/// A diagnosis aid for the no-allocation rule of the frame loop: while set on <see cref="Engine.Allocations"/>,
/// the loop measures the managed bytes each of its parts allocates (every component hook by component type, and
/// the engine's own stages) and adds them up here by type and call site. Off (null) in normal runs; recording a
/// new site allocates, the measuring itself does not.
/// </summary>
public sealed class AllocationTracker
{
    private readonly Dictionary<(Type? Type, string Site), (long Bytes, int Times)> _sites = [];

    /// <summary>The bytes this thread has allocated so far (a mark to pass to <see cref="Note"/>).</summary>
    public static long Mark() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Records what was allocated since <paramref name="mark"/> against the site; returns a fresh mark.</summary>
    public long Note(long mark, Type? type, string site)
    {
        var bytes = Mark() - mark;
        if (bytes > 0)
        {
            var key = (type, site);
            var e = _sites.GetValueOrDefault(key);
            _sites[key] = (e.Bytes + bytes, e.Times + 1);
        }
        return Mark();
    }

    /// <summary>Sites that allocated, most bytes first, named "Type.Site" (or the engine stage).</summary>
    public IReadOnlyList<(string Site, long Bytes, int Times)> Top(int count) =>
        [.. _sites.OrderByDescending(p => p.Value.Bytes).Take(count)
            .Select(p => (p.Key.Type == null ? p.Key.Site : $"{p.Key.Type.FullName}.{p.Key.Site}", p.Value.Bytes, p.Value.Times))];

    public long TotalBytes => _sites.Values.Sum(v => v.Bytes);

    public void Clear() => _sites.Clear();
}
