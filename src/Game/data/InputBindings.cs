using Cobble.Input;

namespace TesselGame;

/// <summary>
/// Which keys and gamepad control drive each <see cref="InputAction"/>: two key slots and one pad slot per
/// action. A control is bound to at most one slot: binding a control that another slot holds swaps the
/// two slots' controls, so every action keeps what it had and nothing is bound twice. Esc, F11 and F12 are
/// kept for the window and the menus (Esc always pauses a level and goes back in menus; F11 toggles full
/// screen, F12 takes a screenshot) and cannot be bound. Reading is free of allocation, for per-frame use.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Key slots per action (primary and secondary).</summary>
    public const int KeySlotCount = 2;

    /// <summary>Pad sticks and triggers count as held from this reading on.</summary>
    public const float AnalogPressThreshold = 0.5f;

    /// <summary>Every action, in the order the options screen lists them (the order of <see cref="InputAction"/>'s values).</summary>
    public static readonly IReadOnlyList<InputAction> Actions =
        [InputAction.Throttle, InputAction.Brake, InputAction.HandBrake, InputAction.SteerLeft, InputAction.SteerRight, InputAction.Horn, InputAction.Camera, InputAction.Pause,
         InputAction.IndicatorLeft, InputAction.IndicatorRight];

    private static readonly int ActionCount = Actions.Count;

    private readonly Key[] m_Keys = new Key[ActionCount * KeySlotCount];
    private readonly PadControl[] m_Pads = new PadControl[ActionCount];

    /// <summary>Bindings with the defaults of <see cref="DefaultKey"/> and <see cref="DefaultPad"/>.</summary>
    public InputBindings() => ResetToDefaults(notify: false);

    /// <summary>Raised after any slot changed (also after a reset).</summary>
    public event Action? Changed;

    /// <summary>The default key of an action's slot.</summary>
    public static Key DefaultKey(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.Throttle, 0) => Key.W,
        (InputAction.Throttle, 1) => Key.Up,
        (InputAction.Brake, 0) => Key.S,
        (InputAction.Brake, 1) => Key.Down,
        (InputAction.SteerLeft, 0) => Key.A,
        (InputAction.SteerLeft, 1) => Key.Left,
        (InputAction.SteerRight, 0) => Key.D,
        (InputAction.SteerRight, 1) => Key.Right,
        (InputAction.HandBrake, 0) => Key.Space,
        (InputAction.Horn, 0) => Key.H,
        (InputAction.Camera, 0) => Key.V,
        (InputAction.Pause, 0) => Key.P,
        (InputAction.IndicatorLeft, 0) => Key.Q,
        (InputAction.IndicatorRight, 0) => Key.E,
        _ => Key.None,
    };

    /// <summary>The default pad control of an action.</summary>
    public static PadControl DefaultPad(InputAction action) => action switch
    {
        InputAction.Throttle => PadControl.RightTrigger,
        InputAction.Brake => PadControl.LeftTrigger,
        InputAction.HandBrake => PadControl.FaceDown,
        InputAction.SteerLeft => PadControl.LeftStickLeft,
        InputAction.SteerRight => PadControl.LeftStickRight,
        InputAction.Horn => PadControl.FaceLeft,
        InputAction.Camera => PadControl.FaceUp,
        InputAction.Pause => PadControl.Start,
        InputAction.IndicatorLeft => PadControl.LeftShoulder,
        InputAction.IndicatorRight => PadControl.RightShoulder,
        _ => PadControl.None,
    };

    /// <summary>Keys that stay with the window and the menus.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.F11 or Key.F12;

    /// <summary>The key in an action's slot; <see cref="Key.None"/> for an empty or unknown slot.</summary>
    public Key GetKey(InputAction action, int slot) => KeyIndex(action, slot) is var i && i >= 0 ? m_Keys[i] : Key.None;

    /// <summary>The pad control of an action; <see cref="PadControl.None"/> when unbound or unknown.</summary>
    public PadControl GetPad(InputAction action) => ActionIndex(action) is var i && i >= 0 ? m_Pads[i] : PadControl.None;

    /// <summary>
    /// Binds <paramref name="key"/> to an action's slot. When another slot holds the key, that slot takes this
    /// slot's old key (the swap is reported). <see cref="Key.None"/> empties the slot.
    /// </summary>
    public BindOutcome BindKey(InputAction action, int slot, Key key)
    {
        var index = KeyIndex(action, slot);
        if (index < 0 || key < Key.None || key >= Key.Count) return new BindOutcome(BindResult.Invalid);
        if (IsReserved(key)) return new BindOutcome(BindResult.Reserved);
        var old = m_Keys[index];
        if (old == key) return new BindOutcome(BindResult.Unchanged);
        var outcome = new BindOutcome(BindResult.Bound);
        if (key != Key.None)
        {
            var holder = Array.IndexOf(m_Keys, key);
            if (holder >= 0)
            {
                m_Keys[holder] = old;
                outcome = new BindOutcome(BindResult.Swapped, Actions[holder / KeySlotCount], holder % KeySlotCount);
            }
        }
        m_Keys[index] = key;
        Changed?.Invoke();
        return outcome;
    }

    /// <summary>Binds a pad control to an action, swapping with the action that held it; <see cref="PadControl.None"/> unbinds.</summary>
    public BindOutcome BindPad(InputAction action, PadControl pad)
    {
        var index = ActionIndex(action);
        if (index < 0 || pad < PadControl.None || pad > PadControl.LeftStickDown) return new BindOutcome(BindResult.Invalid);
        var old = m_Pads[index];
        if (old == pad) return new BindOutcome(BindResult.Unchanged);
        var outcome = new BindOutcome(BindResult.Bound);
        if (pad != PadControl.None)
        {
            var holder = Array.IndexOf(m_Pads, pad);
            if (holder >= 0)
            {
                m_Pads[holder] = old;
                outcome = new BindOutcome(BindResult.Swapped, Actions[holder]);
            }
        }
        m_Pads[index] = pad;
        Changed?.Invoke();
        return outcome;
    }

    /// <summary>Puts every slot back to its default.</summary>
    public void ResetToDefaults() => ResetToDefaults(notify: true);

    /// <summary>Copies every slot of <paramref name="other"/> (one change notice).</summary>
    public void CopyFrom(InputBindings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.m_Keys, m_Keys, m_Keys.Length);
        Array.Copy(other.m_Pads, m_Pads, m_Pads.Length);
        Changed?.Invoke();
    }

    /// <summary>True while a key or the pad control of the action is held (pad sticks and triggers past <see cref="AnalogPressThreshold"/>), on any pad.</summary>
    public bool IsDown(InputState input, InputAction action) => Value(input, action) >= AnalogPressThreshold;

    /// <summary>
    /// True in the frame a key of the action or its pad button went down. Sticks and triggers have no edge of
    /// their own here: a caller that needs one compares <see cref="IsDown"/> between frames.
    /// </summary>
    public bool WasPressed(InputState input, InputAction action)
    {
        var a = ActionIndex(action);
        if (a < 0 || input == null) return false;
        for (var s = 0; s < KeySlotCount; s++)
        {
            var key = m_Keys[(a * KeySlotCount) + s];
            if (key != Key.None && input.GetKeyPressed(key)) return true;
        }
        if (!TryPadButton(m_Pads[a], out var button)) return false;
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GetGamepadButtonPressed(pad, button)) return true;
        return false;
    }

    /// <summary>How far the action is applied, 0..1: 1 while one of its keys or pad buttons is held, else the strongest reading of its pad stick or trigger.</summary>
    public float Value(InputState input, InputAction action)
    {
        var a = ActionIndex(action);
        if (a < 0 || input == null) return 0f;
        for (var s = 0; s < KeySlotCount; s++)
        {
            var key = m_Keys[(a * KeySlotCount) + s];
            if (key != Key.None && input.GetKey(key)) return 1f;
        }
        var control = m_Pads[a];
        if (control == PadControl.None) return 0f;
        var value = 0f;
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.IsGamepadConnected(pad)) value = MathF.Max(value, PadValue(input, pad, control));
        return value;
    }

    /// <summary>The reading of one pad control on one pad, 0..1.</summary>
    public static float PadValue(InputState input, int pad, PadControl control)
    {
        if (TryPadButton(control, out var button)) return input.GetGamepadButton(pad, button) ? 1f : 0f;
        return control switch
        {
            PadControl.LeftTrigger => MathF.Max(0f, input.GetGamepadAxis(pad, GamepadAxis.LeftTrigger)),
            PadControl.RightTrigger => MathF.Max(0f, input.GetGamepadAxis(pad, GamepadAxis.RightTrigger)),
            PadControl.LeftStickLeft => MathF.Max(0f, -input.GetGamepadAxis(pad, GamepadAxis.LeftX)),
            PadControl.LeftStickRight => MathF.Max(0f, input.GetGamepadAxis(pad, GamepadAxis.LeftX)),
            // The pad reports Y positive when the stick is pushed down.
            PadControl.LeftStickUp => MathF.Max(0f, -input.GetGamepadAxis(pad, GamepadAxis.LeftY)),
            PadControl.LeftStickDown => MathF.Max(0f, input.GetGamepadAxis(pad, GamepadAxis.LeftY)),
            _ => 0f,
        };
    }

    /// <summary>The first key that went down this frame (Esc, F11 and F12 included), or <see cref="Key.None"/>: what a binding capture takes.</summary>
    public static Key FirstKeyPressed(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (input.GetKeyPressed(k)) return k;
        return Key.None;
    }

    /// <summary>
    /// The first pad control being used on any pad: a button that went down this frame, else a stick or
    /// trigger past <see cref="AnalogPressThreshold"/>; <see cref="PadControl.None"/> when none.
    /// </summary>
    public static PadControl FirstPadControlUsed(InputState input)
    {
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            for (var b = GamepadButton.FaceDown; b <= GamepadButton.RightStick; b++)
                if (input.GetGamepadButtonPressed(pad, b)) return PadOf(b);
            for (var c = PadControl.LeftTrigger; c <= PadControl.LeftStickDown; c++)
                if (PadValue(input, pad, c) >= AnalogPressThreshold) return c;
        }
        return PadControl.None;
    }

    /// <summary>An action's slots as stored text: "Key1,Key2|Pad" with member names, for example "W,Up|RightTrigger".</summary>
    public string Format(InputAction action) =>
        $"{GetKey(action, 0)},{GetKey(action, 1)}|{GetPad(action)}";

    /// <summary>
    /// Reads text made by <see cref="Format"/> into an action's slots without checking the other actions; false
    /// (slots unchanged) when the text is not exactly two key names and a pad control name.
    /// </summary>
    public bool TrySetFromText(InputAction action, string? text)
    {
        var a = ActionIndex(action);
        if (a < 0 || !TryParse(text, out var first, out var second, out var pad)) return false;
        m_Keys[a * KeySlotCount] = first;
        m_Keys[(a * KeySlotCount) + 1] = second;
        m_Pads[a] = pad;
        return true;
    }

    /// <summary>True when no key and no pad control is bound to two slots and no reserved key is bound.</summary>
    public bool IsConsistent()
    {
        for (var i = 0; i < m_Keys.Length; i++)
        {
            var key = m_Keys[i];
            if (key == Key.None) continue;
            if (IsReserved(key) || Array.IndexOf(m_Keys, key, i + 1) >= 0) return false;
        }
        for (var i = 0; i < m_Pads.Length; i++)
            if (m_Pads[i] != PadControl.None && Array.IndexOf(m_Pads, m_Pads[i], i + 1) >= 0) return false;
        return true;
    }

    /// <summary>A short name of a key for the options screen ("W", "Up", "Space", "L-Shift"); "—" for none.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Num0 and <= Key.Num9 => ((char)('0' + (key - Key.Num0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Delete => "Del",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        _ => key.ToString(),
    };

    /// <summary>A short name of a pad control for the options screen ("A", "RT", "L-Stick Left"); "—" for none.</summary>
    public static string PadName(PadControl control) => control switch
    {
        PadControl.None => "—",
        PadControl.FaceDown => "A",
        PadControl.FaceRight => "B",
        PadControl.FaceLeft => "X",
        PadControl.FaceUp => "Y",
        PadControl.DpadUp => "D-Pad Up",
        PadControl.DpadDown => "D-Pad Down",
        PadControl.DpadLeft => "D-Pad Left",
        PadControl.DpadRight => "D-Pad Right",
        PadControl.LeftShoulder => "LB",
        PadControl.RightShoulder => "RB",
        PadControl.Select => "Back",
        PadControl.Start => "Start",
        PadControl.LeftStick => "L-Stick Press",
        PadControl.RightStick => "R-Stick Press",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.LeftStickLeft => "L-Stick Left",
        PadControl.LeftStickRight => "L-Stick Right",
        PadControl.LeftStickUp => "L-Stick Up",
        PadControl.LeftStickDown => "L-Stick Down",
        _ => control.ToString(),
    };

    private void ResetToDefaults(bool notify)
    {
        for (var a = 0; a < ActionCount; a++)
        {
            var action = Actions[a];
            for (var s = 0; s < KeySlotCount; s++) m_Keys[(a * KeySlotCount) + s] = DefaultKey(action, s);
            m_Pads[a] = DefaultPad(action);
        }
        if (notify) Changed?.Invoke();
    }

    private static bool TryParse(string? text, out Key first, out Key second, out PadControl pad)
    {
        first = second = Key.None;
        pad = PadControl.None;
        if (string.IsNullOrEmpty(text)) return false;
        var bar = text.Split('|');
        if (bar.Length != 2) return false;
        var keys = bar[0].Split(',');
        return keys.Length == KeySlotCount
            && TryName(keys[0], out first) && first < Key.Count
            && TryName(keys[1], out second) && second < Key.Count
            && TryName(bar[1], out pad);
    }

    // Only a member's exact name counts; numbers, other spellings and padding are refused.
    private static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out value) && string.Equals(Enum.GetName(value), text, StringComparison.Ordinal);

    private static bool TryPadButton(PadControl control, out GamepadButton button)
    {
        if (control is >= PadControl.FaceDown and <= PadControl.RightStick)
        {
            button = (GamepadButton)(control - PadControl.FaceDown);
            return true;
        }
        button = default;
        return false;
    }

    private static PadControl PadOf(GamepadButton button) => PadControl.FaceDown + (int)button;

    private static int ActionIndex(InputAction action) => (uint)action < (uint)ActionCount ? (int)action : -1;

    private static int KeyIndex(InputAction action, int slot) =>
        ActionIndex(action) is var a && a >= 0 && (uint)slot < KeySlotCount ? (a * KeySlotCount) + slot : -1;
}
