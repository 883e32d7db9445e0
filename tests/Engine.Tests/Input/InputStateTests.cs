/*
 * Checks how InputState turns raw device readings into per-frame state: held, pressed and released
 * edges, cursor movement, dead zones, touches and typed characters. A test changes the scripted
 * device, calls Frame to take a new reading, then queries the result. Changes on the device show
 * up only after Frame, and edges come from comparing a reading with the one before it.
 */
using System.Numerics;
using Cobble.Input;
using Cobble.Platform.Null;
using Cobble.Tests.Support;

namespace Cobble.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so device and input state start
    /// fresh every time.
    /// </summary>
    private readonly ScriptedInputDevice _device = new();
    private readonly InputState _input;

    public InputStateTests() => _input = new InputState(_device, new NullGraphicsDevice());

    private void Frame() => _input.BeginFrame(TestEngine.Frame);

    private (bool Held, bool Pressed, bool Released) KeyEdges(Key key) =>
        (_input.GetKey(key), _input.GetKeyPressed(key), _input.GetKeyReleased(key));

    private (bool Held, bool Pressed, bool Released) ButtonEdges(MouseButton button) =>
        (_input.GetMouseButton(button), _input.GetMouseButtonPressed(button), _input.GetMouseButtonReleased(button));

    [Fact]
    public void A_key_is_pressed_for_one_frame_held_while_down_and_released_for_one_frame()
    {
        var seen = new List<(bool, bool, bool, bool)>();
        // Applies one change, takes a reading and stores held, pressed, released and
        // AnyKeyPressed, giving one row per frame for the table below.
        void Step(Action change)
        {
            change();
            Frame();
            var (held, pressed, released) = KeyEdges(Key.W);
            seen.Add((held, pressed, released, _input.AnyKeyPressed));
        }

        Step(() => { });
        Step(() => _device.Press(Key.W));
        Step(() => { });
        Step(() => _device.Release(Key.W));
        Step(() => { });
        Step(() => _device.Press(Key.W));

        // AnyKeyPressed follows the pressed edge, not the held state: it is false in the third row
        // although W is still down.
        Assert.Equal(
            [
                (false, false, false, false),
                (true, true, false, true),
                (true, false, false, false),
                (false, false, true, false),
                (false, false, false, false),
                (true, true, false, true),
            ],
            seen);
        Assert.False(_input.GetKey(Key.S));
    }

    [Fact]
    public void Mouse_buttons_have_the_same_edges_and_the_cursor_reports_its_movement()
    {
        _device.MousePosition = new Vector2(100, 50);
        Frame();
        // The first reading has no earlier position to compare with, so the cursor at (100, 50)
        // counts as no movement.
        Assert.Equal(Vector2.Zero, _input.MouseDelta);

        _device.SetMouseButton(MouseButton.Right, true);
        _device.MousePosition = new Vector2(110, 45);
        _device.MouseWheel = -1f;
        Frame();
        Assert.Equal((true, true, false), ButtonEdges(MouseButton.Right));
        Assert.False(_input.GetMouseButton(MouseButton.Left));
        Assert.True(_input.AnyKeyPressed);
        // From (100, 50) to (110, 45) is (10, -5).
        Assert.Equal(new Vector2(10, -5), _input.MouseDelta);
        Assert.Equal(-1f, _input.MouseWheel);

        _device.SetMouseButton(MouseButton.Right, false);
        // The scripted device keeps its wheel value until it is changed, so the test resets it by
        // hand.
        _device.MouseWheel = 0f;
        Frame();
        Assert.Equal((false, false, true), ButtonEdges(MouseButton.Right));
        Assert.Equal(Vector2.Zero, _input.MouseDelta);
        Assert.Equal(new Vector2(110, 45), _input.MousePosition);
        Assert.Equal(0f, _input.MouseWheel);
    }

    /// <summary>
    /// The stick values fit a dead zone of 0.15 with the rest stretched over 0 to 1: (0.575 - 0.15)
    /// / 0.85 = 0.5. The sign is kept, and full deflection still gives 1.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.1f, 0f)]
    [InlineData(GamepadAxis.LeftX, -0.15f, 0f)]
    [InlineData(GamepadAxis.LeftY, 0.575f, 0.5f)]
    [InlineData(GamepadAxis.RightX, -0.575f, -0.5f)]
    [InlineData(GamepadAxis.RightY, 1f, 1f)]
    [InlineData(GamepadAxis.LeftX, -1f, -1f)]
    [InlineData(GamepadAxis.RightTrigger, 0.12f, 0f)]
    [InlineData(GamepadAxis.LeftTrigger, 1f, 1f)]
    public void Stick_and_trigger_readings_inside_the_dead_zone_are_zero_and_the_rest_starts_from_zero(
        GamepadAxis axis, float raw, float expected)
    {
        _device.SetGamepadConnected(1, true);
        _device.SetAxis(1, axis, raw);
        Frame();
        Assert.Equal(expected, _input.GetGamepadAxis(1, axis), 0.0001f);
        // Pad 0 is read as well, to show that pad 1's values do not leak into it.
        Assert.Equal(0f, _input.GetGamepadAxis(0, axis));
    }

    [Fact]
    public void A_pad_reads_as_idle_while_disconnected_and_its_buttons_have_edges_once_connected()
    {
        // Set while the pad is disconnected, so the device has values that the input state must
        // hide.
        _device.SetAxis(0, GamepadAxis.LeftX, 1f);
        _device.SetGamepadButton(0, GamepadButton.FaceDown, true);
        Frame();
        Assert.False(_input.IsGamepadConnected(0));
        Assert.Equal(0f, _input.GetGamepadAxis(0, GamepadAxis.LeftX));
        Assert.False(_input.GetGamepadButton(0, GamepadButton.FaceDown));

        _device.GamepadConnected = true;
        Frame();
        Assert.True(_input.IsGamepadConnected(0));
        Assert.Equal(1f, _input.GetGamepadAxis(0, GamepadAxis.LeftX));
        // The button was down on the device all along, but it read as up in the last frame, so
        // connecting counts as a press.
        Assert.True(_input.GetGamepadButtonPressed(0, GamepadButton.FaceDown));
        Assert.True(_input.AnyKeyPressed);

        Frame();
        Assert.True(_input.GetGamepadButton(0, GamepadButton.FaceDown));
        Assert.False(_input.GetGamepadButtonPressed(0, GamepadButton.FaceDown));

        _device.GamepadConnected = false;
        Frame();
        // The device still reports the button as down; losing the pad alone makes it read as up,
        // which gives the release edge.
        Assert.True(_input.GetGamepadButtonReleased(0, GamepadButton.FaceDown));
        Assert.Equal(0f, _input.GetGamepadAxis(0, GamepadAxis.LeftX));
    }

    [Fact]
    public void The_left_button_is_a_touch_that_begins_moves_rests_and_ends()
    {
        var seen = new List<(int Count, Touch Touch)>();
        void Step(bool down, float x, float y)
        {
            _device.SetMouseButton(MouseButton.Left, down);
            _device.MousePosition = new Vector2(x, y);
            Frame();
            // Reads the touch only when there is one, because GetTouch throws for an index at or
            // past the count.
            seen.Add((_input.TouchCount, _input.TouchCount > 0 ? _input.GetTouch(0) : default));
        }

        // The cursor jumps from (5, 5) to (10, 10) as the button goes down, yet the Began touch
        // must have no delta.
        Step(false, 5, 5);
        Step(true, 10, 10);
        Step(true, 15, 12);
        Step(true, 15, 12);
        Step(true, 13, 12);
        // The release frame still reports one touch, as Ended; the count drops to 0 a frame later,
        // even though the cursor moves then.
        Step(false, 13, 12);
        Step(false, 20, 20);

        Assert.Equal(
            [
                (0, default),
                (1, new Touch(new Vector2(10, 10), Vector2.Zero, TouchPhase.Began)),
                (1, new Touch(new Vector2(15, 12), new Vector2(5, 2), TouchPhase.Moved)),
                (1, new Touch(new Vector2(15, 12), Vector2.Zero, TouchPhase.Stationary)),
                (1, new Touch(new Vector2(13, 12), new Vector2(-2, 0), TouchPhase.Moved)),
                (1, new Touch(new Vector2(13, 12), Vector2.Zero, TouchPhase.Ended)),
                (0, default),
            ],
            seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(0));
    }

    [Fact]
    public void Typed_characters_arrive_in_order_for_one_frame_including_ones_outside_the_basic_plane()
    {
        _device.TypeChars("aé😀");
        Frame();
        // Entries are whole code points: the emoji takes two UTF-16 units in the string but
        // arrives as the single value 0x1F600.
        Assert.Equal([97, 0xE9, 0x1F600], _input.TypedChars);
        // No new typing happens before this reading, so the list must be emptied by it and not
        // repeat the characters.
        Frame();
        Assert.Empty(_input.TypedChars);
    }

    [Fact]
    public void Out_of_range_keys_buttons_and_pads_read_as_not_pressed()
    {
        // Pad 0 is connected so that the false and zero answers for button 99 and axis 99 come
        // from their range, not from a missing pad.
        _device.GamepadConnected = true;
        Frame();
        Assert.False(_input.GetKey(Key.None));
        Assert.False(_input.GetKeyPressed(Key.Count));
        Assert.False(_input.GetKey((Key)999));
        Assert.False(_input.GetMouseButton((MouseButton)7));
        Assert.False(_input.IsGamepadConnected(-1));
        // Pads are numbered from 0, so MaxGamepads is the first index past the end.
        Assert.False(_input.GetGamepadButton(InputState.MaxGamepads, GamepadButton.Start));
        Assert.False(_input.GetGamepadButton(0, (GamepadButton)99));
        Assert.Equal(0f, _input.GetGamepadAxis(0, (GamepadAxis)99));
        // Touches differ from the other queries: a bad index throws instead of giving an idle
        // value.
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(1));
    }
}
