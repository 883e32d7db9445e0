using System.Collections.Concurrent;
using Cobble.Logging;

namespace Trellis.Tests.Config;

/// <summary>Collects framework log lines while it lives. The log is process-wide, so tests look for their own text.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture() => Log.AddSink(this);

    public void Write(in LogEntry entry)
    {
        if (entry.Channel == LogChannel.Framework) _entries.Enqueue(entry);
    }

    /// <summary>Framework lines of at least <paramref name="level"/> that contain every one of <paramref name="parts"/>.</summary>
    public int Count(LogLevel level, params string[] parts) =>
        _entries.Count(e => e.Level >= level && parts.All(p => e.Message.Contains(p, StringComparison.Ordinal)));

    public void Dispose() => Log.RemoveSink(this);
}
