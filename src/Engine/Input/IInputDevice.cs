using System.Numerics;

namespace Cobble.Input;

/// <summary>
/// Raw input from the backend, read once per frame by <see cref="InputState"/>: the level of every key and
/// button, and the presses the device collected as events since the last poll, so a press that was also let
/// go before the poll still counts. The null device reports nothing pressed; tests drive input through
/// <see cref="ScriptedInputDevice"/>.
/// </summary>
public interface IInputDevice
{
    bool IsKeyDown(Key key);
    bool IsMouseButtonDown(MouseButton button);
    Vector2 MousePosition { get; }
    float MouseWheel { get; }
    bool IsGamepadAvailable(int pad);
    bool IsGamepadButtonDown(int pad, GamepadButton button);
    float GetGamepadAxis(int pad, GamepadAxis axis);
    /// <summary>Characters typed since the last poll (for text fields and the debug console).</summary>
    void ReadTypedChars(List<int> into);
    void Poll();

    /// <summary>True when the key went down at least once since the previous poll, even if it is up again now.</summary>
    bool WasKeyPressed(Key key) => false;

    /// <summary>True when the button went down at least once since the previous poll, even if it is up again now.</summary>
    bool WasMouseButtonPressed(MouseButton button) => false;

    /// <summary>True when the pad's button went down at least once since the previous poll, even if it is up again now.</summary>
    bool WasGamepadButtonPressed(int pad, GamepadButton button) => false;

    /// <summary>Shows or hides the mouse cursor over the window; devices without a cursor ignore it.</summary>
    void SetCursorVisible(bool visible) { }
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

public enum GamepadButton
{
    FaceDown = 0,
    FaceRight,
    FaceLeft,
    FaceUp,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    LeftStick,
    RightStick,
}

public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>Keyboard keys the engine knows; values are our own and mapped by each backend.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Grave, Minus, Equal, PageUp, PageDown, Home, End,
    Count,
}
