using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Input;

/// <summary>
/// This frame's input, read once from the device at the start of the frame so that every
/// component sees the same picture. "Pressed" and "released" are true for exactly the one frame
/// in which the state changed. A press the device saw as an event but that ended before the frame
/// (a quick tap on a slow frame, a scripted click) still counts: held and pressed in this frame,
/// released in the next. The left mouse button doubles as a single touch.
/// </summary>
public sealed class InputState
{
    /// <summary>Gamepads the engine reads (pads 0 to 3).</summary>
    public const int MaxGamepads = 4;

    private const int KeyCount = (int)Key.Count;
    private const int MouseButtonCount = 3;
    private const int PadButtonCount = (int)GamepadButton.RightStick + 1;
    private const int PadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly IInputDevice _device;
    private bool[] _keys = new bool[KeyCount];
    private bool[] _previousKeys = new bool[KeyCount];
    private bool[] _mouse = new bool[MouseButtonCount];
    private bool[] _previousMouse = new bool[MouseButtonCount];
    private bool[] _padButtons = new bool[MaxGamepads * PadButtonCount];
    private bool[] _previousPadButtons = new bool[MaxGamepads * PadButtonCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _mousePressed = new bool[MouseButtonCount];
    private readonly bool[] _padPressed = new bool[MaxGamepads * PadButtonCount];
    private readonly bool[] _padConnected = new bool[MaxGamepads];
    private readonly float[] _padAxes = new float[MaxGamepads * PadAxisCount];
    private readonly List<int> _typedChars = [];
    private bool _mouseSeen;
    private float _deadZone = 0.15f;
    private Touch _touch;

    internal InputState(IInputDevice device, IGraphicsDevice graphics)
    {
        // The device already reports the mouse in the window's pixels, the same space the
        // graphics device draws 2D in, so nothing needs converting.
        _ = graphics;
        _device = device;
    }

    /// <summary>Stick and trigger readings below this magnitude count as 0; the rest is rescaled to start at 0.</summary>
    public float GamepadDeadZone
    {
        get => _deadZone;
        set => _deadZone = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 0.95f);
    }

    /// <summary>
    /// Whether the mouse cursor shows over the window (it does at start). The device is told only when the
    /// value changes, so setting it every frame costs nothing.
    /// </summary>
    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            if (_cursorVisible == value) return;
            _cursorVisible = value;
            _device.SetCursorVisible(value);
        }
    }

    private bool _cursorVisible = true;

    /// <summary>Cursor position in window pixels, origin top left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Cursor movement since the previous frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float MouseWheel { get; private set; }

    /// <summary>True in the frame in which any key, mouse button or gamepad button went down.</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public IReadOnlyList<int> TypedChars => _typedChars;

    /// <summary>1 while the left mouse button is held and in the frame it is released (phase Ended); else 0.</summary>
    public int TouchCount { get; private set; }

    public bool GetKey(Key key) => IsKey(key) && _keys[(int)key];

    public bool GetKeyPressed(Key key) => IsKey(key) && _keyPressed[(int)key];

    public bool GetKeyReleased(Key key) => IsKey(key) && !_keys[(int)key] && _previousKeys[(int)key];

    public bool GetMouseButton(MouseButton button) => IsButton(button) && _mouse[(int)button];

    public bool GetMouseButtonPressed(MouseButton button) => IsButton(button) && _mousePressed[(int)button];

    public bool GetMouseButtonReleased(MouseButton button) =>
        IsButton(button) && !_mouse[(int)button] && _previousMouse[(int)button];

    public bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && _padConnected[pad];

    public bool GetGamepadButton(int pad, GamepadButton button) =>
        PadButtonIndex(pad, button) is var i && i >= 0 && _padButtons[i];

    public bool GetGamepadButtonPressed(int pad, GamepadButton button) =>
        PadButtonIndex(pad, button) is var i && i >= 0 && _padPressed[i];

    public bool GetGamepadButtonReleased(int pad, GamepadButton button) =>
        PadButtonIndex(pad, button) is var i && i >= 0 && !_padButtons[i] && _previousPadButtons[i];

    /// <summary>
    /// Stick axes run -1..1 (Y positive when pushed down, as the pad reports it), triggers 0..1;
    /// both after the dead zone. 0 for a pad that is not connected.
    /// </summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        (uint)pad < MaxGamepads && (uint)axis < PadAxisCount ? _padAxes[(pad * PadAxisCount) + (int)axis] : 0f;

    /// <summary>The touch at <paramref name="index"/>; only index 0 exists, and only while <see cref="TouchCount"/> is 1.</summary>
    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= TouchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {TouchCount} touches");
        return _touch;
    }

    internal void BeginFrame(float realDt)
    {
        // Every reading is a level or an edge between two frames; the frame's length does not enter.
        _ = realDt;
        _device.Poll();

        (_previousKeys, _keys) = (_keys, _previousKeys);
        var anyPressed = false;
        _keys[0] = false;
        for (var k = 1; k < KeyCount; k++)
        {
            var evented = _device.WasKeyPressed((Key)k);
            _keys[k] = _device.IsKeyDown((Key)k) || evented;
            _keyPressed[k] = _keys[k] && (!_previousKeys[k] || evented);
            anyPressed |= _keyPressed[k];
        }

        (_previousMouse, _mouse) = (_mouse, _previousMouse);
        for (var b = 0; b < MouseButtonCount; b++)
        {
            var evented = _device.WasMouseButtonPressed((MouseButton)b);
            _mouse[b] = _device.IsMouseButtonDown((MouseButton)b) || evented;
            _mousePressed[b] = _mouse[b] && (!_previousMouse[b] || evented);
            anyPressed |= _mousePressed[b];
        }

        var position = _device.MousePosition;
        MouseDelta = _mouseSeen ? position - MousePosition : Vector2.Zero;
        MousePosition = position;
        _mouseSeen = true;
        MouseWheel = _device.MouseWheel;

        (_previousPadButtons, _padButtons) = (_padButtons, _previousPadButtons);
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            var connected = _device.IsGamepadAvailable(pad);
            _padConnected[pad] = connected;
            for (var b = 0; b < PadButtonCount; b++)
            {
                var i = (pad * PadButtonCount) + b;
                var evented = connected && _device.WasGamepadButtonPressed(pad, (GamepadButton)b);
                _padButtons[i] = (connected && _device.IsGamepadButtonDown(pad, (GamepadButton)b)) || evented;
                _padPressed[i] = _padButtons[i] && (!_previousPadButtons[i] || evented);
                anyPressed |= _padPressed[i];
            }
            for (var a = 0; a < PadAxisCount; a++)
                _padAxes[(pad * PadAxisCount) + a] = connected ? ApplyDeadZone(_device.GetGamepadAxis(pad, (GamepadAxis)a)) : 0f;
        }
        AnyKeyPressed = anyPressed;

        _typedChars.Clear();
        _device.ReadTypedChars(_typedChars);

        UpdateTouch();
    }

    private void UpdateTouch()
    {
        var held = _mouse[(int)MouseButton.Left];
        var was = _previousMouse[(int)MouseButton.Left];
        if (_mousePressed[(int)MouseButton.Left])
        {
            _touch = new Touch(MousePosition, Vector2.Zero, TouchPhase.Began);
        }
        else if (held)
        {
            _touch = new Touch(MousePosition, MouseDelta, MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else if (was)
        {
            _touch = new Touch(MousePosition, MouseDelta, TouchPhase.Ended);
        }
        else
        {
            TouchCount = 0;
            _touch = default;
            return;
        }
        TouchCount = 1;
    }

    private float ApplyDeadZone(float value)
    {
        if (float.IsNaN(value)) return 0f;
        var magnitude = Math.Abs(value);
        if (magnitude <= _deadZone) return 0f;
        // Rescaled so that the output rises smoothly from 0 at the edge of the dead zone.
        var scaled = Math.Min(1f, (magnitude - _deadZone) / (1f - _deadZone));
        return value < 0 ? -scaled : scaled;
    }

    private static bool IsKey(Key key) => key > Key.None && key < Key.Count;

    private static bool IsButton(MouseButton button) => (uint)button < MouseButtonCount;

    private static int PadButtonIndex(int pad, GamepadButton button) =>
        (uint)pad < MaxGamepads && (uint)button < PadButtonCount ? (pad * PadButtonCount) + (int)button : -1;
}
