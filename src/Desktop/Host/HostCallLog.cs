namespace BusCity.Desktop.Host;

/// <summary>The last bridge calls and callbacks of the host, oldest dropped first.</summary>
public sealed class HostCallLog
{
    private readonly HostCallRecord?[] _ring;
    private int _next;
    private int _count;

    public HostCallLog(int capacity = 200)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new HostCallRecord?[capacity];
    }

    public int Count => _count;

    /// <summary>Counts every record ever added, so a viewer can tell when something new arrived.</summary>
    public long Version { get; private set; }

    public void Add(HostCallRecord record)
    {
        _ring[_next] = record;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
        Version++;
    }

    /// <summary>The record <paramref name="age"/> places back from the newest (0 is the newest).</summary>
    public HostCallRecord Recent(int age)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(age);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(age, _count);
        var index = (_next - 1 - age + _ring.Length) % _ring.Length;
        return _ring[index]!;
    }

    /// <summary>The newest record of a bridge method or callback by name, or null.</summary>
    public HostCallRecord? Last(string method)
    {
        for (var age = 0; age < _count; age++)
        {
            var r = Recent(age);
            if (r.Method == method) return r;
        }
        return null;
    }
}
