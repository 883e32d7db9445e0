/*
 * Checks the rules of InputBindings, where an action has two key slots and one pad slot. Most
 * tests start from a new instance holding the defaults, rebind something and look at the returned
 * outcome, the slots and the Changed event. A control that is already taken is swapped with the
 * slot that held it, so a rebind does not leave it in two places. The last two tests run an engine
 * with a scripted device, where input set on the device is read after the next Step.
 */
using Cobble.Input;

namespace TesselGame.Tests.Options;

public sealed class InputBindingsTests
{
    [Fact]
    public void Binding_a_key_held_by_another_action_swaps_the_two_slots()
    {
        var bindings = new InputBindings();
        var changes = 0;
        bindings.Changed += () => changes++;

        // Space is HandBrake's first key and S is Brake's, so the two trade places. The outcome
        // names the action and slot that gave up the key, which lets a caller tell the player.
        var outcome = bindings.BindKey(InputAction.Brake, 0, Key.Space);

        Assert.Equal(new BindOutcome(BindResult.Swapped, InputAction.HandBrake, 0), outcome);
        Assert.Equal(Key.Space, bindings.GetKey(InputAction.Brake, 0));
        Assert.Equal(Key.S, bindings.GetKey(InputAction.HandBrake, 0));
        // Two slots changed, but listeners hear of it once, when both are in place.
        Assert.Equal(1, changes);
        Assert.True(bindings.IsConsistent());
    }

    [Fact]
    public void Binding_the_other_key_of_the_same_action_swaps_its_two_slots()
    {
        var bindings = new InputBindings();

        // Throttle starts as W,Up. Plain overwriting would leave Up in both slots and lose W.
        Assert.Equal(BindResult.Swapped, bindings.BindKey(InputAction.Throttle, 0, Key.Up).Result);

        Assert.Equal((Key.Up, Key.W), (bindings.GetKey(InputAction.Throttle, 0), bindings.GetKey(InputAction.Throttle, 1)));
    }

    [Fact]
    public void A_free_key_is_bound_and_none_empties_the_slot()
    {
        var bindings = new InputBindings();

        Assert.Equal(BindResult.Bound, bindings.BindKey(InputAction.Camera, 1, Key.C).Result);
        Assert.Equal(Key.C, bindings.GetKey(InputAction.Camera, 1));
        // None is exempt from the swap rule: other actions, such as Horn, have an empty slot as
        // well, yet the result is Bound and not Swapped.
        Assert.Equal(BindResult.Bound, bindings.BindKey(InputAction.Camera, 1, Key.None).Result);
        Assert.Equal(Key.None, bindings.GetKey(InputAction.Camera, 1));
        // V is already in this slot, so this is reported apart from a real change.
        Assert.Equal(BindResult.Unchanged, bindings.BindKey(InputAction.Camera, 0, Key.V).Result);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    public void Keys_of_the_window_and_the_menus_are_refused(Key key)
    {
        var bindings = new InputBindings();
        var changes = 0;
        bindings.Changed += () => changes++;

        // A reserved key is refused outright: P stays in the slot and no change is announced.
        Assert.Equal(BindResult.Reserved, bindings.BindKey(InputAction.Pause, 0, key).Result);

        Assert.Equal(Key.P, bindings.GetKey(InputAction.Pause, 0));
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Slots are 0 and 1, so 2 is out of range. An undefined action and Key.Count get the same
    /// result instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Pause, 2, Key.A)]
    [InlineData((InputAction)99, 0, Key.A)]
    [InlineData(InputAction.Horn, 0, Key.Count)]
    public void Slots_and_keys_that_do_not_exist_are_refused(InputAction action, int slot, Key key) =>
        Assert.Equal(BindResult.Invalid, new InputBindings().BindKey(action, slot, key).Result);

    [Fact]
    public void A_pad_control_swaps_like_a_key_and_none_unbinds()
    {
        var bindings = new InputBindings();

        // Start belongs to Pause and FaceLeft to Horn. An action has a single pad slot, so the
        // expected outcome gives no slot number.
        Assert.Equal(new BindOutcome(BindResult.Swapped, InputAction.Pause), bindings.BindPad(InputAction.Horn, PadControl.Start));
        Assert.Equal((PadControl.Start, PadControl.FaceLeft), (bindings.GetPad(InputAction.Horn), bindings.GetPad(InputAction.Pause)));
        Assert.Equal(BindResult.Bound, bindings.BindPad(InputAction.Horn, PadControl.None).Result);
        Assert.Equal(PadControl.None, bindings.GetPad(InputAction.Horn));
    }

    [Fact]
    public void Reset_puts_every_slot_back()
    {
        var bindings = new InputBindings();
        // These two swaps disturb four actions: Brake and HandBrake by key, Horn and Pause by pad
        // control. The loop below then compares every action with its defaults, not just the two
        // that were rebound.
        bindings.BindKey(InputAction.Brake, 0, Key.Space);
        bindings.BindPad(InputAction.Horn, PadControl.Start);

        bindings.ResetToDefaults();

        foreach (var action in InputBindings.Actions)
            Assert.Equal($"{InputBindings.DefaultKey(action, 0)},{InputBindings.DefaultKey(action, 1)}|{InputBindings.DefaultPad(action)}", bindings.Format(action));
    }

    /// <summary>
    /// The format is strict so that damaged text is not half accepted. Names must match in case
    /// ("b" fails), and numbers are refused although enum parsing in .NET would take "3". Count is
    /// not accepted as a key. Empty slots are valid when written as None.
    /// </summary>
    [Theory]
    [InlineData("B,None|DpadUp", true)]
    [InlineData("None,None|None", true)]
    [InlineData("", false)]
    [InlineData("B|DpadUp", false)]
    [InlineData("B,None,C|DpadUp", false)]
    [InlineData("B,None|DpadUp|X", false)]
    [InlineData("b,None|DpadUp", false)]
    [InlineData("B,None|3", false)]
    [InlineData("Count,None|None", false)]
    [InlineData("B,None|Nothing", false)]
    public void Stored_text_is_read_only_when_it_has_exactly_two_key_names_and_a_pad_name(string text, bool read)
    {
        var bindings = new InputBindings();

        Assert.Equal(read, bindings.TrySetFromText(InputAction.Camera, text));

        // Text that is read comes back unchanged from Format; refused text leaves the earlier
        // binding, here Camera's default, whole.
        Assert.Equal(read ? text : "V,None|FaceUp", bindings.Format(InputAction.Camera));
    }

    [Fact]
    public void Keys_buttons_sticks_and_triggers_read_through_the_bindings()
    {
        using var host = new OptionsHost(withSound: false, withLocalization: false);
        var bindings = new InputBindings();
        var input = host.Engine.Input;
        host.Input.GamepadConnected = true;

        host.Input.Press(Key.Up);
        host.Input.SetAxis(0, GamepadAxis.LeftTrigger, 0.3f);
        host.Input.SetAxis(0, GamepadAxis.LeftX, -1f);
        host.Input.SetGamepadButton(0, GamepadButton.Start, true);
        // The scripted values count as this frame's input only once the engine has stepped.
        host.Step();

        // Up is Throttle's second key, so either slot drives the action, and a key gives the full
        // value 1.
        Assert.Equal(1f, bindings.Value(input, InputAction.Throttle));
        Assert.True(bindings.IsDown(input, InputAction.Throttle));
        Assert.True(bindings.WasPressed(input, InputAction.Throttle));
        var brake = bindings.Value(input, InputAction.Brake);
        // The trigger is at 0.3: enough for an analogue value, not enough for IsDown. The range
        // leaves room for the value to be somewhat below the raw axis.
        Assert.InRange(brake, 0.1f, 0.3f);
        Assert.False(bindings.IsDown(input, InputAction.Brake));
        // One axis serves two actions: LeftX at -1 is full SteerLeft, and SteerRight must read 0,
        // not -1.
        Assert.Equal(1f, bindings.Value(input, InputAction.SteerLeft));
        Assert.Equal(0f, bindings.Value(input, InputAction.SteerRight));
        Assert.True(bindings.WasPressed(input, InputAction.Pause));

        // Nothing was released, so the controls are still down, but WasPressed holds only for the
        // frame in which the press began.
        host.Step();
        Assert.True(bindings.IsDown(input, InputAction.Throttle));
        Assert.False(bindings.WasPressed(input, InputAction.Throttle));
        Assert.False(bindings.WasPressed(input, InputAction.Pause));
        Assert.True(bindings.IsDown(input, InputAction.Pause));
    }

    [Fact]
    public void A_capture_takes_the_first_key_or_pad_control_used_this_frame()
    {
        using var host = new OptionsHost(withSound: false, withLocalization: false);
        var input = host.Engine.Input;
        host.Step();
        Assert.Equal(Key.None, InputBindings.FirstKeyPressed(input));
        Assert.Equal(PadControl.None, InputBindings.FirstPadControlUsed(input));

        host.Input.GamepadConnected = true;
        host.Input.Press(Key.G);
        // A positive LeftY means down, as the LeftStickDown result below shows.
        host.Input.SetAxis(0, GamepadAxis.LeftY, 0.9f);
        host.Step();
        Assert.Equal(Key.G, InputBindings.FirstKeyPressed(input));
        Assert.Equal(PadControl.LeftStickDown, InputBindings.FirstPadControlUsed(input));

        // G and the stick are both still held. A held key is not reported again, and the newly
        // pressed button must win over the stick, or a capture could bind a control left over from
        // before.
        host.Input.SetGamepadButton(0, GamepadButton.RightShoulder, true);
        host.Step();
        Assert.Equal(Key.None, InputBindings.FirstKeyPressed(input));
        Assert.Equal(PadControl.RightShoulder, InputBindings.FirstPadControlUsed(input));
    }
}
