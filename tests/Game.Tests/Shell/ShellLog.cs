using Cobble.Logging;

namespace TesselGame.Tests.Shell;

/// <summary>Collects every channel's log lines while alive (the shell tests run alone, so the lines are theirs).</summary>
internal sealed class ShellLog : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public ShellLog() => Log.AddSink(this);

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public bool Has(LogLevel level, string fragment)
    {
        lock (_entries) return _entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Messages at <paramref name="level"/>, for assertion output.</summary>
    public List<string> At(LogLevel level)
    {
        lock (_entries) return _entries.Where(e => e.Level == level).Select(e => $"[{e.Channel}] {e.Message}").ToList();
    }

    public void Dispose() => Log.RemoveSink(this);
}
