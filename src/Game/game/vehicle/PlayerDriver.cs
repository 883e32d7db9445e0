using Cobble;
using Cobble.Input;

namespace TesselGame;

/// <summary>
/// The player's hands on the bus: arrows or WASD (up drives, down brakes and then reverses), space brakes,
/// H sounds the horn; a pad's left stick steers, right trigger drives, left trigger brakes and reverses,
/// the left face button brakes, the top face button honks; and the on-screen buttons do the same.
/// Writes <see cref="BusController.Commands"/> every frame; the autopilot switches this off and drives instead.
/// </summary>
public sealed class PlayerDriver : Component
{
    [RuntimeState] private BusController? _bus;
    [RuntimeState] private HornScript? _horn;
    [RuntimeState] private bool _hornWasHeld;

    protected override void OnCreated()
    {
        _bus = GetComponent<BusController>();
        _horn = Owner.GetComponentInChildren<HornScript>();
    }

    protected override void OnDisabled()
    {
        if (_bus != null) _bus.Commands = default;
    }

    protected override void OnFrame()
    {
        if (_bus == null) return;
        var input = Engine.Input;
        var e = Engine;
        float throttle = 0f, steer = 0f, brake = 0f;

        if (input.GetKey(Key.Up) || input.GetKey(Key.W) || OnScreenControls.IsHeld(e, OnScreenControl.Throttle)) throttle += 1f;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S) || OnScreenControls.IsHeld(e, OnScreenControl.BrakeReverse)) throttle -= 1f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || OnScreenControls.IsHeld(e, OnScreenControl.SteerLeft)) steer -= 1f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || OnScreenControls.IsHeld(e, OnScreenControl.SteerRight)) steer += 1f;
        if (input.GetKey(Key.Space)) brake = 1f;
        var horn = input.GetKey(Key.H) || OnScreenControls.IsHeld(e, OnScreenControl.Horn);

        if (input.IsGamepadConnected(0))
        {
            steer += input.GetGamepadAxis(0, GamepadAxis.LeftX);
            throttle += input.GetGamepadAxis(0, GamepadAxis.RightTrigger) - input.GetGamepadAxis(0, GamepadAxis.LeftTrigger);
            if (input.GetGamepadButton(0, GamepadButton.FaceLeft)) brake = 1f;
            horn |= input.GetGamepadButton(0, GamepadButton.FaceUp);
        }

        _bus.Commands = new BusCommands
        {
            Throttle = Math.Clamp(throttle, -1f, 1f),
            Steer = Math.Clamp(steer, -1f, 1f),
            Brake = brake,
        };
        if (horn && !_hornWasHeld) _horn?.HornOn();
        _hornWasHeld = horn;
    }
}
