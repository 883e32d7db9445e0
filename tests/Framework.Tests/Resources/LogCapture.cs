using System.Collections.Concurrent;
using Cobble.Logging;

namespace Trellis.Tests.Resources;

/// <summary>Collects log lines while alive. The log is process-wide, so tests look for their own lines.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();

    public LogCapture() => Log.AddSink(this);

    public IEnumerable<string> Lines => _lines;

    public void Write(in LogEntry entry) => _lines.Enqueue(entry.Message);

    public void Dispose() => Log.RemoveSink(this);
}
