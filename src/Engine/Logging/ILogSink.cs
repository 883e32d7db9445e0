namespace Cobble.Logging;

/// <summary>
/// Receives every line that passes the level and channel filters.
/// Called on whichever thread logged, so implementations must be thread-safe and quick;
/// anything slow (disk, network) belongs on a queue.
/// </summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
