namespace Cobble.Logging;

/// <summary>One log line as handed to sinks: the parts plus the formatted text every sink shares.</summary>
public readonly struct LogEntry
{
    public LogEntry(double time, LogLevel level, LogChannel channel, string message, Exception? exception, string line)
    {
        Time = time;
        Level = level;
        Channel = channel;
        Message = message;
        Exception = exception;
        Line = line;
    }

    /// <summary>Seconds since logging started in this process.</summary>
    public double Time { get; }
    public LogLevel Level { get; }
    public LogChannel Channel { get; }
    public string Message { get; }
    public Exception? Exception { get; }

    /// <summary>The formatted line, e.g. <c>12.345 [Warning] [Engine] text</c>, followed by the exception if any.</summary>
    public string Line { get; }

    public override string ToString() => Line ?? string.Empty;
}
