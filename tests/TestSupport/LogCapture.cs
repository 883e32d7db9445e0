using System.Collections.Concurrent;
using Cobble;
using Cobble.Logging;

namespace BusCity.Testing;

/// <summary>
/// Collects log lines while it lives, optionally of one channel only. Given an engine it hears that engine's
/// lines alone (also those of work it handed to the thread pool), so a test can say that its whole run logged
/// no error and no exception while other engines run beside it. Without one it hears the whole process, and
/// tests look for a text only they produce.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();
    private readonly LogChannel? _channel;
    private readonly EngineLog? _scope;

    public LogCapture(LogChannel? channel = null)
    {
        _channel = channel;
        Log.AddSink(this);
    }

    public LogCapture(Engine engine, LogChannel? channel = null)
    {
        _channel = channel;
        _scope = engine.LogScope;
        _scope.AddSink(this);
    }

    /// <summary>Error lines and lines that carry an exception, as text with the exception (empty: nothing went wrong).</summary>
    public List<string> Problems =>
        _entries.Where(e => e.Level >= LogLevel.Error || e.Exception != null).Select(e => e.Line).ToList();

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

    public void Dispose()
    {
        if (_scope != null) _scope.RemoveSink(this);
        else Log.RemoveSink(this);
    }
}
