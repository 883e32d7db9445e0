namespace Cobble.Logging;

/// <summary>Severity of a log line, lowest first so levels compare against <see cref="Log.MinimumLevel"/>.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
