/*
 * Fixed colours shared by DebuggerCanvas for its controls and ConsolePage for its log levels, so
 * changing one recolours whatever draws with it.
 */
using Cobble;

namespace Trellis.Debugger;

/// <summary>The debugger window's palette.</summary>
public static class DebuggerColors
{
    public static readonly Color Window = new(18, 20, 26, 236);
    public static readonly Color Border = new(70, 76, 92);
    public static readonly Color Text = new(224, 226, 232);
    public static readonly Color DimText = new(150, 156, 170);
    public static readonly Color Accent = new(120, 190, 255);
    public static readonly Color Warning = new(250, 200, 70);
    public static readonly Color Error = new(255, 95, 95);
    /// <summary>
    /// Resting fill; hover and held step lighter from it (red 52, 72, 92), and a button's held or
    /// hover fill wins over Selected.
    /// </summary>
    public static readonly Color Control = new(52, 57, 70);
    public static readonly Color ControlHover = new(72, 79, 96);
    public static readonly Color ControlHeld = new(92, 101, 122);
    public static readonly Color Selected = new(40, 92, 150);
    public static readonly Color Box = new(30, 33, 42);
}
