using System.Collections.Concurrent;
using Cobble.Logging;

namespace Cobble.Tests.Logging;

/// <summary>Records every entry it is given; tests pick out their own by a marker in the text.</summary>
internal sealed class CapturingSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    public List<LogEntry> Matching(string marker) =>
        _entries.Where(e => e.Message.Contains(marker, StringComparison.Ordinal)).ToList();
}
