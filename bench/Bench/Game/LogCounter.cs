using Cobble.Logging;

namespace Cobble.Bench.Game;

/// <summary>Counts the error and warning lines logged while alive, keeping the first few error lines to show.</summary>
internal sealed class LogCounter : ILogSink, IDisposable
{
    private readonly List<string> _firstErrors = [];
    private int _errors;
    private int _warnings;
    private int _exceptions;

    public LogCounter() => Log.AddSink(this);

    public int Errors => Volatile.Read(ref _errors);
    public int Warnings => Volatile.Read(ref _warnings);

    /// <summary>Error lines that carry an exception (one a component's frame code threw and the engine caught).</summary>
    public int Exceptions => Volatile.Read(ref _exceptions);

    public IReadOnlyList<string> FirstErrors
    {
        get { lock (_firstErrors) return [.. _firstErrors]; }
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        if (entry.Level < LogLevel.Error) return;
        Interlocked.Increment(ref _errors);
        if (entry.Exception != null) Interlocked.Increment(ref _exceptions);
        lock (_firstErrors)
            if (_firstErrors.Count < 5) _firstErrors.Add(entry.Line.Split('\n')[0]);
    }

    public void Dispose() => Log.RemoveSink(this);
}
