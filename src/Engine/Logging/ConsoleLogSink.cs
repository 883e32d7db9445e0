namespace Cobble.Logging;

/// <summary>Info to stdout, warnings and errors to stderr. Console writers are synchronised by the runtime.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.Line);
    }
}
