using System.Numerics;
using Cobble.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cobble.Platform.Raylib;

/// <summary>
/// Keyboard, mouse and gamepads through the native library, which takes the window's events when a frame
/// is presented. Its levels are what it saw last; presses also arrive as events, drained by
/// <see cref="Poll"/>, so a key or a click pressed and let go between two frames still counts: keys from
/// the library's own queue, mouse buttons (on X11) from the display's raw button events. The library reads
/// gamepads as levels once a frame, so a pad press shorter than a frame can still be missed. Needs the
/// window to be open.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Key[] FromNative = BuildReverseMap();
    private readonly bool[] _pressedSincePoll = new bool[(int)Key.Count];
    private readonly bool[] _clickedSincePoll = new bool[3];
    private readonly bool[] _rawClicks = new bool[3];
    private readonly RawClickMerger _clickMerger = new(3);
    private static readonly Func<int, bool> ButtonLevel = b => Rl.IsMouseButtonDown((Raylib_cs.MouseButton)b);
    private X11ButtonEvents? _buttonEvents;
    private bool _buttonEventsTried;

    public Vector2 MousePosition => Rl.GetMousePosition();

    public float MouseWheel => Rl.GetMouseWheelMove();

    public bool IsKeyDown(Key key)
    {
        var native = (uint)key < (uint)KeyMap.Length ? KeyMap[(int)key] : KeyboardKey.Null;
        return native != KeyboardKey.Null && Rl.IsKeyDown(native);
    }

    public bool IsMouseButtonDown(Cobble.Input.MouseButton button) =>
        (uint)button <= (uint)Cobble.Input.MouseButton.Middle && Rl.IsMouseButtonDown((Raylib_cs.MouseButton)(int)button);

    public bool IsGamepadAvailable(int pad) => pad >= 0 && Rl.IsGamepadAvailable(pad);

    public bool IsGamepadButtonDown(int pad, Cobble.Input.GamepadButton button)
    {
        var native = Map(button);
        return native != Raylib_cs.GamepadButton.Unknown && Rl.IsGamepadButtonDown(pad, native);
    }

    /// <summary>Sticks as the library reports them (-1..1); triggers moved from its -1..1 (released..pressed) to 0..1.</summary>
    public float GetGamepadAxis(int pad, Cobble.Input.GamepadAxis axis)
    {
        if ((uint)axis > (uint)Cobble.Input.GamepadAxis.RightTrigger) return 0f;
        // Our axis order matches the library's.
        var value = Rl.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)(int)axis);
        return axis is Cobble.Input.GamepadAxis.LeftTrigger or Cobble.Input.GamepadAxis.RightTrigger
            ? Math.Clamp((value + 1f) * 0.5f, 0f, 1f)
            : value;
    }

    public void ReadTypedChars(List<int> into)
    {
        // The library queues characters between frames and hands them out one by one.
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed()) into.Add(c);
    }

    public void Poll()
    {
        Array.Clear(_pressedSincePoll);
        Array.Clear(_clickedSincePoll);
        if (!_buttonEventsTried)
        {
            _buttonEventsTried = true;
            _buttonEvents = X11ButtonEvents.TryOpen();
        }
        if (_buttonEvents != null)
        {
            Array.Clear(_rawClicks);
            _buttonEvents.Drain(_rawClicks);
            _clickMerger.Merge(_rawClicks, ButtonLevel, _clickedSincePoll);
            // The display reports clicks anywhere on the screen: only those on this window count.
            var p = Rl.GetMousePosition();
            if (!Rl.IsWindowFocused() || p.X < 0 || p.Y < 0 || p.X >= Rl.GetScreenWidth() || p.Y >= Rl.GetScreenHeight()) Array.Clear(_clickedSincePoll);
        }
        // The library's queue of keys that went down since the last presented frame, oldest first.
        for (var native = Rl.GetKeyPressed(); native != 0; native = Rl.GetKeyPressed())
            if ((uint)native < (uint)FromNative.Length && FromNative[native] is var key && key != Key.None) _pressedSincePoll[(int)key] = true;
    }

    public bool WasKeyPressed(Key key) => key > Key.None && key < Key.Count && _pressedSincePoll[(int)key];

    public bool WasMouseButtonPressed(Cobble.Input.MouseButton button) => (uint)button < (uint)_clickedSincePoll.Length && _clickedSincePoll[(int)button];

    public void SetCursorVisible(bool visible)
    {
        if (visible) Rl.ShowCursor();
        else Rl.HideCursor();
    }

    /// <summary>The library's key for one of ours (<see cref="KeyboardKey.Null"/> for none).</summary>
    internal static KeyboardKey Map(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Num0 and <= Key.Num9 => KeyboardKey.Zero + (key - Key.Num0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Delete => KeyboardKey.Delete,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Grave => KeyboardKey.Grave,
        Key.Minus => KeyboardKey.Minus,
        Key.Equal => KeyboardKey.Equal,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        _ => KeyboardKey.Null,
    };

    /// <summary>The library's button for one of ours: face buttons by position, d-pad on the left face.</summary>
    internal static Raylib_cs.GamepadButton Map(Cobble.Input.GamepadButton button) => button switch
    {
        Cobble.Input.GamepadButton.FaceDown => Raylib_cs.GamepadButton.RightFaceDown,
        Cobble.Input.GamepadButton.FaceRight => Raylib_cs.GamepadButton.RightFaceRight,
        Cobble.Input.GamepadButton.FaceLeft => Raylib_cs.GamepadButton.RightFaceLeft,
        Cobble.Input.GamepadButton.FaceUp => Raylib_cs.GamepadButton.RightFaceUp,
        Cobble.Input.GamepadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        Cobble.Input.GamepadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        Cobble.Input.GamepadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        Cobble.Input.GamepadButton.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        Cobble.Input.GamepadButton.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
        Cobble.Input.GamepadButton.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
        Cobble.Input.GamepadButton.Select => Raylib_cs.GamepadButton.MiddleLeft,
        Cobble.Input.GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        Cobble.Input.GamepadButton.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
        Cobble.Input.GamepadButton.RightStick => Raylib_cs.GamepadButton.RightThumb,
        _ => Raylib_cs.GamepadButton.Unknown,
    };

    private static Key[] BuildReverseMap()
    {
        var map = new Key[400];
        for (var k = 1; k < (int)Key.Count; k++)
        {
            var native = (int)Map((Key)k);
            if (native > 0 && native < map.Length) map[native] = (Key)k;
        }
        return map;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = 0; k < map.Length; k++) map[k] = Map((Key)k);
        return map;
    }
}
