using Cobble.Input;
using Cobble.Platform.Null;
using Cobble.Tests.Support;

namespace Cobble.Tests.Input;

/// <summary>
/// A press that the device collected as an event but that was let go again before the poll (a quick tap on a
/// slow frame, a scripted click) counts once: held and pressed in that frame, released in the next.
/// </summary>
public sealed class InputEventTests
{
    private readonly ScriptedInputDevice _device = new() { GamepadConnected = true };
    private readonly InputState _input;

    public InputEventTests() => _input = new InputState(_device, new NullGraphicsDevice());

    // (held, pressed, released, any pressed) in each of three frames: the tap's, the next, the one after.
    private List<(bool, bool, bool, bool)> Frames(Action tap, Func<(bool, bool, bool)> read)
    {
        var seen = new List<(bool, bool, bool, bool)>();
        _input.BeginFrame(TestEngine.Frame);
        tap();
        for (var i = 0; i < 3; i++)
        {
            _input.BeginFrame(TestEngine.Frame);
            var (held, pressed, released) = read();
            seen.Add((held, pressed, released, _input.AnyKeyPressed));
        }
        return seen;
    }

    private static readonly List<(bool, bool, bool, bool)> OnceThenReleased =
        [(true, true, false, true), (false, false, true, false), (false, false, false, false)];

    [Fact]
    public void A_key_pressed_and_released_in_one_poll_counts_once()
    {
        Assert.Equal(OnceThenReleased, Frames(() => _device.Tap(Key.Space),
            () => (_input.GetKey(Key.Space), _input.GetKeyPressed(Key.Space), _input.GetKeyReleased(Key.Space))));
    }

    [Fact]
    public void A_mouse_click_within_one_poll_counts_once_and_is_a_touch_that_begins_and_ends()
    {
        var phases = new List<TouchPhase?>();
        var seen = Frames(() => _device.TapMouseButton(MouseButton.Left), () =>
        {
            phases.Add(_input.TouchCount == 1 ? _input.GetTouch(0).Phase : null);
            return (_input.GetMouseButton(MouseButton.Left), _input.GetMouseButtonPressed(MouseButton.Left), _input.GetMouseButtonReleased(MouseButton.Left));
        });
        Assert.Equal(OnceThenReleased, seen);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, null], phases);
    }

    [Fact]
    public void A_pad_button_pressed_and_released_in_one_poll_counts_once()
    {
        Assert.Equal(OnceThenReleased, Frames(() => _device.TapGamepadButton(0, GamepadButton.Start),
            () => (_input.GetGamepadButton(0, GamepadButton.Start), _input.GetGamepadButtonPressed(0, GamepadButton.Start), _input.GetGamepadButtonReleased(0, GamepadButton.Start))));
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_between_two_polls_is_pressed_again()
    {
        _device.Press(Key.W);
        _input.BeginFrame(TestEngine.Frame);
        Assert.True(_input.GetKeyPressed(Key.W));
        _input.BeginFrame(TestEngine.Frame);
        Assert.False(_input.GetKeyPressed(Key.W));

        // Still down at the poll, but a new press came in between.
        _device.Tap(Key.W);
        _input.BeginFrame(TestEngine.Frame);
        Assert.Equal((true, true, false), (_input.GetKey(Key.W), _input.GetKeyPressed(Key.W), _input.GetKeyReleased(Key.W)));
        _input.BeginFrame(TestEngine.Frame);
        Assert.Equal((true, false, false), (_input.GetKey(Key.W), _input.GetKeyPressed(Key.W), _input.GetKeyReleased(Key.W)));
    }
}
