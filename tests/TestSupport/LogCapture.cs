using System.Collections.Concurrent;
using Cobble.Logging;

namespace BusCity.Testing;

/// <summary>
/// Collects log lines while it lives, optionally of one channel only. The log is process-wide and
/// tests run in parallel, so tests look for a text only they produce.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();
    private readonly LogChannel? _channel;

    public LogCapture(LogChannel? channel = null)
    {
        _channel = channel;
        Log.AddSink(this);
    }

    public void Write(in LogEntry entry)
    {
        if (_channel is { } only && entry.Channel != only) return;
        _entries.Enqueue(entry);
    }

    /// <summary>Every captured line, in logging order.</summary>
    public IReadOnlyList<LogEntry> Entries => [.. _entries];

    /// <summary>The captured messages, in logging order.</summary>
    public IEnumerable<string> Lines => _entries.Select(e => e.Message);

    /// <summary>Lines (any level) whose message contains <paramref name="text"/>.</summary>
    public List<LogEntry> Matching(string text) =>
        _entries.Where(e => e.Message.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>Lines of exactly <paramref name="level"/> whose message contains <paramref name="text"/>.</summary>
    public List<LogEntry> Matching(LogLevel level, string text) =>
        _entries.Where(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>Messages (any level) that contain <paramref name="text"/>, in logging order.</summary>
    public List<string> Messages(string text) =>
        _entries.Where(e => e.Message.Contains(text, StringComparison.Ordinal)).Select(e => e.Message).ToList();

    /// <summary>Lines of at least <paramref name="level"/> that contain every one of <paramref name="parts"/>.</summary>
    public int Count(LogLevel level, params string[] parts) =>
        _entries.Count(e => e.Level >= level && parts.All(p => e.Message.Contains(p, StringComparison.Ordinal)));

    public bool Has(LogLevel level, string fragment) => Matching(level, fragment).Count > 0;

    /// <summary>The messages logged at <paramref name="level"/> that contain <paramref name="fragment"/>.</summary>
    public string[] Find(LogLevel level, string fragment) =>
        _entries.Where(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)).Select(e => e.Message).ToArray();

    /// <summary>Messages at <paramref name="level"/> with their channel, for assertion output.</summary>
    public List<string> At(LogLevel level) =>
        _entries.Where(e => e.Level == level).Select(e => $"[{e.Channel}] {e.Message}").ToList();

    public void Dispose() => Log.RemoveSink(this);
}
