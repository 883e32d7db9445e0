using System.Collections.Concurrent;
using Cobble.Logging;

namespace Trellis.Tests.Events;

/// <summary>
/// Collects log lines while it lives. The log is process-wide and tests run in parallel, so tests look
/// for lines by a text only they produce (their own type names).
/// </summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture() => Log.AddSink(this);

    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    /// <summary>Lines of <paramref name="level"/> whose message contains <paramref name="text"/>.</summary>
    public List<LogEntry> Matching(LogLevel level, string text) =>
        _entries.Where(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>Messages (any level) that contain <paramref name="text"/>, in logging order.</summary>
    public List<string> Messages(string text) =>
        _entries.Where(e => e.Message.Contains(text, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    public void Dispose() => Log.RemoveSink(this);
}
