namespace TesselGame;

/// <summary>What the player does with a bound key or pad control while driving.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    HandBrake,
    SteerLeft,
    SteerRight,
    Horn,
    Camera,
    Pause,
    IndicatorLeft,
    IndicatorRight,
}

/// <summary>
/// A gamepad control that can be bound to an action: the pad's buttons, its two triggers, and the left
/// stick pushed one way. Analog controls read 0..1 through <see cref="InputBindings.Value"/>.
/// </summary>
public enum PadControl
{
    None,
    FaceDown,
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
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
}

/// <summary>How a binding request ended.</summary>
public enum BindResult
{
    /// <summary>The slot holds the new control; nothing else changed.</summary>
    Bound,

    /// <summary>The control was bound to another slot, which took this slot's old control in exchange.</summary>
    Swapped,

    /// <summary>The slot already held the control.</summary>
    Unchanged,

    /// <summary>The control is kept for the window and the menus (Esc, F11, F12) and cannot be bound.</summary>
    Reserved,

    /// <summary>The action or slot does not exist.</summary>
    Invalid,
}

/// <summary>The answer to a binding request: the result and, for a swap, the slot that gave the control up.</summary>
public readonly record struct BindOutcome(BindResult Result, InputAction OtherAction = default, int OtherSlot = -1);
