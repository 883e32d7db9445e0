using System.Runtime.InteropServices;

namespace BusCity.Desktop;

/// <summary>
/// Tells, before the window library is started, whether there is a display to open a window on. Without one
/// the native library fails deep inside and takes the process down, so the game asks first and can say why.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise what is missing, in a few words.</summary>
    public static string? WhyNoDisplay(Func<string, string?> environment, Func<string, bool> canOpenX11)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = environment("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : "no X11 display (DISPLAY is not set; the window needs X11 or XWayland)";
        return canOpenX11(x11) ? null : $"the display '{x11}' cannot be opened";
    }

    /// <summary>The real check: this process's environment and an X11 connection opened and closed again.</summary>
    public static string? WhyNoDisplay() => WhyNoDisplay(Environment.GetEnvironmentVariable, CanOpenX11);

    private static bool CanOpenX11(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // let the window library report it
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            unsafe
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
                IntPtr display;
                fixed (byte* text = bytes) display = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(text);
                if (display == IntPtr.Zero) return false;
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(display);
                return true;
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
