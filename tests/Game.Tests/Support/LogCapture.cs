using Cobble.Logging;

namespace TesselGame.Tests.Support;

/// <summary>
/// Collects the app channel's log lines while alive. The log is process-wide and tests run in
/// parallel, so assertions look for a line they expect rather than counting lines.
/// </summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public LogCapture() => Log.AddSink(this);

    public void Write(in LogEntry entry)
    {
        if (entry.Channel != LogChannel.App) return;
        lock (_entries) _entries.Add(entry);
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (_entries) return _entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>The messages logged at <paramref name="level"/> that contain <paramref name="fragment"/>.</summary>
    public string[] Find(LogLevel level, string fragment)
    {
        lock (_entries) return _entries.Where(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)).Select(e => e.Message).ToArray();
    }

    public void Dispose() => Log.RemoveSink(this);
}
