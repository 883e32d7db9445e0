using System.Numerics;

namespace Cobble.Input;

/// <summary>
/// An input device driven by code: tests and the autopilot set keys, buttons, sticks and the
/// mouse, and <see cref="InputState"/> reads them at the start of the next frame like real input.
/// State stays as set until changed, so a key pressed once stays held. The Tap methods report a press that
/// also ended before the next poll, as an event-collecting device does for a quick tap.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private const int PadButtonCount = (int)GamepadButton.RightStick + 1;
    private const int PadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouseButtons = new bool[3];
    private readonly bool[] _padConnected = new bool[InputState.MaxGamepads];
    private readonly bool[] _padButtons = new bool[InputState.MaxGamepads * PadButtonCount];
    private readonly float[] _padAxes = new float[InputState.MaxGamepads * PadAxisCount];
    private readonly Queue<int> _typed = new();
    private readonly bool[] _tappedKeys = new bool[(int)Key.Count];
    private readonly bool[] _tappedMouse = new bool[3];
    private readonly bool[] _tappedPad = new bool[InputState.MaxGamepads * PadButtonCount];
    private readonly bool[] _polledKeys = new bool[(int)Key.Count];
    private readonly bool[] _polledMouse = new bool[3];
    private readonly bool[] _polledPad = new bool[InputState.MaxGamepads * PadButtonCount];

    /// <summary>Cursor position in window pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement reported every frame until changed (set it back to 0 after one frame for a single notch).</summary>
    public float MouseWheel { get; set; }

    /// <summary>Whether pad 0 is connected (the usual single pad).</summary>
    public bool GamepadConnected
    {
        get => _padConnected[0];
        set => _padConnected[0] = value;
    }

    public void Press(Key key) => SetKey(key, true);

    public void Release(Key key) => SetKey(key, false);

    public void SetKey(Key key, bool down)
    {
        if (key > Key.None && key < Key.Count) _keys[(int)key] = down;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        if ((uint)button < _mouseButtons.Length) _mouseButtons[(int)button] = down;
    }

    public void SetGamepadConnected(int pad, bool connected)
    {
        if ((uint)pad < _padConnected.Length) _padConnected[pad] = connected;
    }

    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        if ((uint)pad < _padConnected.Length && (uint)button < PadButtonCount) _padButtons[(pad * PadButtonCount) + (int)button] = down;
    }

    /// <summary>Sets a raw axis reading: sticks -1..1, triggers 0..1 (the dead zone applies on top).</summary>
    public void SetAxis(int pad, GamepadAxis axis, float value)
    {
        if ((uint)pad < _padConnected.Length && (uint)axis < PadAxisCount) _padAxes[(pad * PadAxisCount) + (int)axis] = value;
    }

    /// <summary>Queues text; it arrives as typed characters in the next frame.</summary>
    public void TypeChars(string text)
    {
        foreach (var rune in text.EnumerateRunes()) _typed.Enqueue(rune.Value);
    }

    /// <summary>Lets go of every key and button and centres the sticks; connections and the cursor stay.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouseButtons);
        Array.Clear(_padButtons);
        Array.Clear(_padAxes);
        MouseWheel = 0;
    }

    public bool IsKeyDown(Key key) => key > Key.None && key < Key.Count && _keys[(int)key];

    public bool IsMouseButtonDown(MouseButton button) => (uint)button < _mouseButtons.Length && _mouseButtons[(int)button];

    public bool IsGamepadAvailable(int pad) => (uint)pad < _padConnected.Length && _padConnected[pad];

    public bool IsGamepadButtonDown(int pad, GamepadButton button) =>
        IsGamepadAvailable(pad) && (uint)button < PadButtonCount && _padButtons[(pad * PadButtonCount) + (int)button];

    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        IsGamepadAvailable(pad) && (uint)axis < PadAxisCount ? _padAxes[(pad * PadAxisCount) + (int)axis] : 0f;

    public void ReadTypedChars(List<int> into)
    {
        while (_typed.TryDequeue(out var c)) into.Add(c);
    }

    /// <summary>A key pressed and let go again before the next poll: the level stays up, the press is an event.</summary>
    public void Tap(Key key)
    {
        if (key > Key.None && key < Key.Count) _tappedKeys[(int)key] = true;
    }

    /// <summary>A mouse button pressed and let go again before the next poll.</summary>
    public void TapMouseButton(MouseButton button)
    {
        if ((uint)button < _tappedMouse.Length) _tappedMouse[(int)button] = true;
    }

    /// <summary>A pad button pressed and let go again before the next poll.</summary>
    public void TapGamepadButton(int pad, GamepadButton button)
    {
        if ((uint)pad < _padConnected.Length && (uint)button < PadButtonCount) _tappedPad[(pad * PadButtonCount) + (int)button] = true;
    }

    public bool WasKeyPressed(Key key) => key > Key.None && key < Key.Count && _polledKeys[(int)key];

    public bool WasMouseButtonPressed(MouseButton button) => (uint)button < _polledMouse.Length && _polledMouse[(int)button];

    public bool WasGamepadButtonPressed(int pad, GamepadButton button) =>
        IsGamepadAvailable(pad) && (uint)button < PadButtonCount && _polledPad[(pad * PadButtonCount) + (int)button];

    /// <summary>Hands the taps made since the last poll to this poll's readers.</summary>
    public void Poll()
    {
        Array.Copy(_tappedKeys, _polledKeys, _tappedKeys.Length);
        Array.Copy(_tappedMouse, _polledMouse, _tappedMouse.Length);
        Array.Copy(_tappedPad, _polledPad, _tappedPad.Length);
        Array.Clear(_tappedKeys);
        Array.Clear(_tappedMouse);
        Array.Clear(_tappedPad);
    }
}
