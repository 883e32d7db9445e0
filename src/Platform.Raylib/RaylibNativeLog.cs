using System.Runtime.InteropServices;
using Cobble.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cobble.Platform.Raylib;

/// <summary>
/// Sends the native drawing and sound libraries' own messages to the log file instead of the terminal: the
/// library's trace lines (warnings and errors, kept as such) and, on Linux, the sound
/// system's error lines, which it would otherwise print for every device it probes. Install before the
/// window or the sound device opens.
/// </summary>
public static unsafe class RaylibNativeLog
{
    private const int MaxLineLength = 512;
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnTrace);
        if (OperatingSystem.IsLinux()) InstallSoundErrorHandler();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Log.Library(LevelOf((TraceLogLevel)level), "native: " + Cap(message));
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    internal static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    private static string Cap(string? text)
    {
        text ??= "";
        text = text.TrimEnd('\n', '\r');
        return text.Length <= MaxLineLength ? text : text[..MaxLineLength] + "…";
    }

    // The sound system's handler is variadic; the fixed arguments (file, line, function, error, format) are
    // read and the format is logged as it stands, which is enough to tell what failed.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnSoundError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var what = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            var where = Marshal.PtrToStringUTF8((IntPtr)function) ?? "";
            Log.Library(LogLevel.Warning, $"sound system: {Cap(what)} (in {where}, error {error})");
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    private static void InstallSoundErrorHandler()
    {
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
            setHandler(&OnSoundError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Library(LogLevel.Info, $"sound system messages stay on the terminal: {ex.Message}");
        }
    }
}
