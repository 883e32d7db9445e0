using System.Runtime.InteropServices;
using Cobble.Logging;

namespace Cobble.Platform.Raylib;

/// <summary>
/// Mouse-button presses as events, on X11: the window library keeps mouse buttons only as levels, so a click
/// pressed and let go between two frames would be lost. This opens a connection of its own to the display and
/// listens to the raw button events of the input extension, which every client may receive, and hands out
/// which buttons went down since the last drain. Not available (and harmless) elsewhere.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllDevices = 0;
    private const int XIRawButtonPress = 15;
    private const int EventSize = 192;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _x11;
    private readonly IntPtr _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _closeDisplay;
    private readonly byte[] _event = new byte[EventSize];
    private bool _disposed;

    private X11ButtonEvents(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Listens on the display the window is on; null when there is no X11 display or no input extension.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(null);
            if (display == IntPtr.Zero) throw new EntryPointNotFoundException("the display cannot be opened");
            var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
            var select = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
                if (query(display, n, &opcode, &firstEvent, &firstError) == 0) throw new EntryPointNotFoundException("no input extension");
            // Raw button presses of every device, delivered on the root window.
            var bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = bits };
            select(display, root, &mask, 1);
            flush(display);
            return new X11ButtonEvents(x11, xi, display, opcode);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Library(LogLevel.Info, $"mouse clicks are read once a frame only: {ex.Message}");
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Marks every button (0 left, 1 right, 2 middle) that went down since the last drain.</summary>
    public void Drain(Span<bool> pressed)
    {
        if (_disposed) return;
        fixed (byte* e = _event)
        {
            while (_pending(_display) > 0)
            {
                _nextEvent(_display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
                if (_getEventData(_display, e) == 0) continue;
                try
                {
                    if (*(int*)(e + CookieEvtype) != XIRawButtonPress) continue;
                    var raw = *(byte**)(e + CookieData);
                    var button = raw == null ? 0 : *(int*)(raw + RawDetail);
                    // X numbers the buttons 1 left, 2 middle, 3 right; the wheel is 4 and up.
                    var index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (index >= 0 && index < pressed.Length) pressed[index] = true;
                }
                finally
                {
                    _freeEventData(_display, e);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
