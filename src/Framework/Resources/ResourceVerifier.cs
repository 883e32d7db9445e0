namespace Trellis.Resources;

/// <summary>
/// Checks the files of the read-write folder against the loader's index, a slice of bytes at a time so the
/// work spreads over frames. <see cref="Step"/> runs on a background thread, one call at a time; the main thread
/// reads <see cref="Results"/> between calls. A file that is missing or differs is deleted.
/// </summary>
internal sealed class ResourceVerifier
{
    private readonly string _rootFull;
    private readonly VersionListEntry[] _entries;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private int _next;
    private FileStream? _file;
    private uint _crc;
    private long _read;

    public ResourceVerifier(string rootFull, IReadOnlyList<VersionListEntry> entries)
    {
        _rootFull = rootFull;
        _entries = [.. entries];
        foreach (var e in _entries) TotalLength += e.Length;
    }

    public int Count => _entries.Length;

    public long TotalLength { get; }

    /// <summary>Files finished since the main thread last emptied the list.</summary>
    public List<(VersionListEntry Entry, bool Ok)> Results { get; } = [];

    public bool Done => _next >= _entries.Length && _file == null;

    /// <summary>Reads up to <paramref name="budget"/> bytes (at least one slice) and records every file it finishes.</summary>
    public void Step(long budget)
    {
        while (!Done && budget > 0)
        {
            var entry = _entries[_next];
            if (_file == null && !Open(entry)) continue;
            var count = _file!.Read(_buffer, 0, (int)Math.Min(_buffer.Length, budget));
            budget -= Math.Max(count, 1);
            if (count > 0)
            {
                _crc = Crc32.Append(_crc, _buffer.AsSpan(0, count));
                _read += count;
                if (_read <= entry.Length) continue;
            }
            Close();
            Finish(entry, _read == entry.Length && Crc32.Finish(_crc) == entry.HashCode);
        }
    }

    /// <summary>Stops early (shutdown): closes the open file.</summary>
    public void Abandon()
    {
        Close();
        _next = _entries.Length;
    }

    private bool Open(VersionListEntry entry)
    {
        if (!ResourceName.TryGetFullPath(_rootFull, entry.Name, out var full, out _))
        {
            Finish(entry, false);
            return false;
        }
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists || info.Length != entry.Length)
            {
                Finish(entry, false);
                return false;
            }
            _file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Finish(entry, false);
            return false;
        }
        _crc = Crc32.Initial;
        _read = 0;
        return true;
    }

    private void Close()
    {
        _file?.Dispose();
        _file = null;
    }

    private void Finish(VersionListEntry entry, bool ok)
    {
        if (!ok && ResourceName.TryGetFullPath(_rootFull, entry.Name, out var full, out _) && File.Exists(full)) ResourceFiles.TryDelete(full);
        Results.Add((entry, ok));
        _next++;
    }
}
