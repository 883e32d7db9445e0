namespace Cobble.Logging;

/// <summary>
/// Keeps the last <see cref="Capacity"/> lines for an in-game console or debugger page.
/// Readers compare <see cref="Version"/> with the value they saw last and copy only when it moved,
/// so a page that redraws every frame allocates nothing while the log is quiet.
/// </summary>
public sealed class LogRingBuffer : ILogSink
{
    private readonly LogEntry[] _entries;
    private readonly Lock _gate = new();
    private int _next;
    private int _count;
    private long _version;

    public LogRingBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _entries = new LogEntry[capacity];
    }

    public int Capacity => _entries.Length;

    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Bumped by every written line and by <see cref="Clear"/>: equal values mean equal contents.</summary>
    public long Version => Interlocked.Read(ref _version);

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries[_next] = entry;
            _next = (_next + 1) % _entries.Length;
            if (_count < _entries.Length) _count++;
            Interlocked.Increment(ref _version);
        }
    }

    /// <summary>Copies the newest lines that fit into <paramref name="destination"/>, oldest first.</summary>
    /// <returns>How many entries were copied.</returns>
    public int CopyTo(Span<LogEntry> destination) => CopyTo(destination, out _);

    /// <summary>As <see cref="CopyTo(Span{LogEntry})"/>, also returning the version the copy matches.</summary>
    public int CopyTo(Span<LogEntry> destination, out long version)
    {
        lock (_gate)
        {
            version = _version;
            int n = Math.Min(destination.Length, _count);
            int start = (_next - n + _entries.Length) % _entries.Length;
            for (int i = 0; i < n; i++)
                destination[i] = _entries[(start + i) % _entries.Length];
            return n;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_entries);
            _next = 0;
            _count = 0;
            Interlocked.Increment(ref _version);
        }
    }
}
