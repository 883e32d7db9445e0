using System.Globalization;
using Cobble.Logging;

namespace BusCity.Desktop;

/// <summary>
/// What happens when an exception escapes the game: the whole exception goes into a crash file beside the log,
/// and the player is told, on the console, where the log and the crash file are.
/// </summary>
public static class CrashReport
{
    /// <summary>Writes the crash file and the message; returns the crash file's path, or null when it could not be written.</summary>
    public static string? Write(Exception ex, string? logPath, TextWriter console)
    {
        var folder = Path.GetDirectoryName(logPath) is { Length: > 0 } dir ? dir : Path.GetTempPath();
        var file = Path.Combine(folder, "crash-" + CalendarClock.LocalNow.DateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        string? written = null;
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(file, $"{DesktopApp.AppName} stopped on an error at {CalendarClock.LocalNow:O}\n\n{ex}\n");
            written = file;
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"could not write the crash file {file}: {writeError.Message}");
        }
        try
        {
            Log.Error(LogChannel.App, "the game stopped on an error", ex);
        }
        catch (Exception)
        {
            // The log itself may be what failed; the console message below still goes out.
        }
        console.WriteLine($"{DesktopApp.AppName} stopped on an error: {ex.Message}");
        console.WriteLine($"The log is at {logPath ?? "(no log file)"}" + (written != null ? $"; details in {written}" : ""));
        return written;
    }
}
