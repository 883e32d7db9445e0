using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Cobble.Storage;

namespace Cobble.Logging;

/// <summary>
/// Process-wide log, safe to call from any thread. Lines go to the console, to the log file opened with
/// <see cref="OpenFile"/> (written by a background task) and to any added <see cref="ILogSink"/>.
/// Overloads without a channel write to <see cref="LogChannel.Engine"/>; framework and app code pass theirs.
/// Interpolated messages are formatted only when the line will be written.
/// </summary>
public static class Log
{
    internal const LogChannel DefaultChannel = LogChannel.Engine;

    private static readonly string[] s_levelNames = ["Info", "Warning", "Error"];
    private static readonly string[] s_channelNames = ["Engine", "Framework", "App", "Loop"];
    private static readonly long s_startTimestamp = Stopwatch.GetTimestamp();
    private static readonly ConsoleLogSink s_console = new();
    private static readonly Lock s_gate = new();

    private static volatile ILogSink[] s_sinks = [];
    private static volatile LogFileWriter? s_file;
    private static volatile bool s_engineOutputEnabled = true;
    private static volatile bool s_consoleEnabled = true;
    private static volatile LogLevel s_minimumLevel = LogLevel.Info;
    private static bool s_exitHookInstalled;

    /// <summary>Lines below this level are dropped before they are formatted.</summary>
    public static LogLevel MinimumLevel
    {
        get => s_minimumLevel;
        set => s_minimumLevel = value;
    }

    /// <summary>
    /// When false, lines on <see cref="LogChannel.Engine"/> written outside any engine are dropped; other channels
    /// carry on. An engine's own lines follow its <see cref="EngineLog.EngineOutputEnabled"/>. Errors that carry
    /// an exception (a component that threw in the frame loop) are still written: a tester needs them in the log.
    /// </summary>
    public static bool EngineOutputEnabled
    {
        get => s_engineOutputEnabled;
        set => s_engineOutputEnabled = value;
    }

    /// <summary>Whether lines are echoed to stdout (info) and stderr (warnings, errors).</summary>
    public static bool ConsoleEnabled
    {
        get => s_consoleEnabled;
        set => s_consoleEnabled = value;
    }

    /// <summary>Full path of the open log file, or null when none is open.</summary>
    public static string? FilePath => s_file?.Path;

    /// <summary>
    /// Where an app keeps its log: <c>StateHome(appName)/logs/appName.log</c>. Only works the path out:
    /// <see cref="OpenFile"/> makes the folders and says so when it cannot, so a blocked state folder costs the
    /// log file, not the start.
    /// </summary>
    public static string DefaultFilePath(string appName) =>
        Path.Combine(UserFolders.Resolve(UserFolderKind.State, appName, Environment.GetEnvironmentVariable), "logs", appName + ".log");

    /// <summary>
    /// Whether a line would be written. The engine channel's switch is the logging engine's own
    /// (<see cref="EngineLog.EngineOutputEnabled"/>) and, outside any engine, <see cref="EngineOutputEnabled"/>.
    /// </summary>
    public static bool IsEnabled(LogLevel level, LogChannel channel) =>
        level >= s_minimumLevel && (channel != LogChannel.Engine || EngineChannelOn(EngineLog.Current));

    private static bool EngineChannelOn(EngineLog? scope) => (scope ?? s_processScope)?.EngineOutputEnabled ?? s_engineOutputEnabled;

    private static volatile EngineLog? s_processScope;

    /// <summary>
    /// The engine whose engine-channel switch also governs lines written outside any engine (threads of native
    /// libraries, for one): the one engine of a game process. Unset (tests, tools), such lines follow
    /// <see cref="EngineOutputEnabled"/>.
    /// </summary>
    public static EngineLog? ProcessScope
    {
        get => s_processScope;
        set => s_processScope = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, DefaultChannel, message, null);
    public static void Info(LogChannel channel, string message) => Write(LogLevel.Info, channel, message, null);

    public static void Info(ref LogInfoHandler message)
    {
        if (message.IsEnabled) Write(LogLevel.Info, DefaultChannel, message.ToStringAndClear(), null);
    }

    public static void Info(LogChannel channel, [InterpolatedStringHandlerArgument("channel")] ref LogInfoHandler message)
    {
        if (message.IsEnabled) Write(LogLevel.Info, channel, message.ToStringAndClear(), null);
    }

    public static void Warning(string message) => Write(LogLevel.Warning, DefaultChannel, message, null);
    public static void Warning(LogChannel channel, string message) => Write(LogLevel.Warning, channel, message, null);
    public static void Warning(string message, Exception exception) => Write(LogLevel.Warning, DefaultChannel, message, exception);
    public static void Warning(LogChannel channel, string message, Exception exception) => Write(LogLevel.Warning, channel, message, exception);

    public static void Warning(ref LogWarningHandler message)
    {
        if (message.IsEnabled) Write(LogLevel.Warning, DefaultChannel, message.ToStringAndClear(), null);
    }

    public static void Warning(LogChannel channel, [InterpolatedStringHandlerArgument("channel")] ref LogWarningHandler message)
    {
        if (message.IsEnabled) Write(LogLevel.Warning, channel, message.ToStringAndClear(), null);
    }

    public static void Error(string message) => Write(LogLevel.Error, DefaultChannel, message, null);
    public static void Error(LogChannel channel, string message) => Write(LogLevel.Error, channel, message, null);
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, DefaultChannel, message, exception);
    public static void Error(LogChannel channel, string message, Exception exception) => Write(LogLevel.Error, channel, message, exception);

    public static void Error(ref LogErrorHandler message)
    {
        if (message.IsEnabled) Write(LogLevel.Error, DefaultChannel, message.ToStringAndClear(), null);
    }

    public static void Error(LogChannel channel, [InterpolatedStringHandlerArgument("channel")] ref LogErrorHandler message)
    {
        if (message.IsEnabled) Write(LogLevel.Error, channel, message.ToStringAndClear(), null);
    }

    /// <summary>
    /// A line from a native library (drawing, sound): it goes to the log file and the sinks but never to the
    /// console, so a player's terminal stays quiet. Dropped below <see cref="MinimumLevel"/>; its warnings and
    /// errors are kept even while the engine's channel is muted.
    /// </summary>
    public static void Library(LogLevel level, string message)
    {
        if (level < s_minimumLevel || (level == LogLevel.Info && !EngineChannelOn(EngineLog.Current))) return;
        Write(level, DefaultChannel, message, null, console: false);
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate)
        {
            if (Array.IndexOf(s_sinks, sink) >= 0) return;
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static bool RemoveSink(ILogSink sink)
    {
        lock (s_gate)
        {
            int index = Array.IndexOf(s_sinks, sink);
            if (index < 0) return false;
            var next = new ILogSink[s_sinks.Length - 1];
            Array.Copy(s_sinks, 0, next, 0, index);
            Array.Copy(s_sinks, index + 1, next, index, next.Length - index);
            s_sinks = next;
            return true;
        }
    }

    /// <summary>
    /// Starts a fresh log file for this run. An existing file at <paramref name="path"/> is kept as
    /// <c>name.prev.ext</c> (replacing the one before it). A file opened earlier is flushed and closed first.
    /// </summary>
    /// <returns>False when the file could not be created; the reason goes to the other outputs.</returns>
    public static bool OpenFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        lock (s_gate)
        {
            CloseFile();
            try
            {
                string folder = Path.GetDirectoryName(fullPath)!;
                Directory.CreateDirectory(folder);
                if (File.Exists(fullPath))
                {
                    string previous = Path.Combine(folder,
                        Path.GetFileNameWithoutExtension(fullPath) + ".prev" + Path.GetExtension(fullPath));
                    try
                    {
                        File.Move(fullPath, previous, overwrite: true);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        Warning($"Could not keep the previous log as '{previous}': {ex.Message}");
                    }
                }

                s_file = new LogFileWriter(fullPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Error($"Could not open log file '{fullPath}'", ex);
                return false;
            }

            if (!s_exitHookInstalled)
            {
                // A normal exit that skips Shutdown still gets the tail of the log on disk.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Shutdown();
                s_exitHookInstalled = true;
            }
            return true;
        }
    }

    /// <summary>Writes queued file lines now, on the calling thread. Blocks on the disk; the frame loop never needs it.</summary>
    public static void Flush() => s_file?.Flush();

    /// <summary>Flushes and closes the log file. Console and sinks keep working; safe to call more than once.</summary>
    public static void Shutdown()
    {
        lock (s_gate) CloseFile();
    }

    private static void CloseFile()
    {
        var file = s_file;
        s_file = null;
        file?.Dispose();
    }

    private static void Write(LogLevel level, LogChannel channel, string message, Exception? exception, bool console = true)
    {
        var scope = EngineLog.Current;
        var enabled = level >= s_minimumLevel && (channel != LogChannel.Engine || EngineChannelOn(scope));
        if (console && !enabled && !(exception != null && level == LogLevel.Error && level >= s_minimumLevel)) return;

        message ??= string.Empty;
        double time = Stopwatch.GetElapsedTime(s_startTimestamp).TotalSeconds;
        string line = FormatLine(time, level, channel, message, exception);
        var entry = new LogEntry(time, level, channel, message, exception, line);

        if (console && s_consoleEnabled) s_console.Write(in entry);
        s_file?.Enqueue(line);

        Deliver(s_sinks, in entry);
        if (scope != null) Deliver(scope.Sinks, in entry);
    }

    private static void Deliver(ILogSink[] sinks, in LogEntry entry)
    {
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(in entry);
            }
            catch (Exception)
            {
                // A faulty sink must not take the caller (often the frame loop) down with it.
            }
        }
    }

    private static string FormatLine(double time, LogLevel level, LogChannel channel, string message, Exception? exception)
    {
        string levelName = (uint)level < (uint)s_levelNames.Length ? s_levelNames[(int)level] : level.ToString();
        string channelName = (uint)channel < (uint)s_channelNames.Length ? s_channelNames[(int)channel] : channel.ToString();
        return exception is null
            ? string.Create(CultureInfo.InvariantCulture, $"{time:F3} [{levelName}] [{channelName}] {message}")
            : string.Create(CultureInfo.InvariantCulture, $"{time:F3} [{levelName}] [{channelName}] {message}{Environment.NewLine}{exception}");
    }
}
