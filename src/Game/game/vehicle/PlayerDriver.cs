using Cobble;

namespace TesselGame;

/// <summary>
/// The player's hands on the bus, through the bindings of the options (<see cref="GameOptions.Bindings"/>;
/// by default W/Up drives, S/Down brakes and then reverses, A/D or the arrows steer, Space holds the
/// handbrake, H sounds the horn, and a pad's triggers, left stick and face buttons do the same), with the
/// steering scaled by <see cref="GameOptions.SteeringSensitivity"/>; the on-screen buttons add to the keys.
/// Writes <see cref="BusController.Commands"/> every frame; the autopilot switches this off and drives instead.
/// </summary>
public sealed class PlayerDriver : Component
{
    [RuntimeState] private BusController? _bus;
    [RuntimeState] private HornScript? _horn;
    [RuntimeState] private GameOptions? _options;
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
        _options ??= GameOptions.For(Engine);
        _bus.Commands = Read(Engine, _options, out var horn);
        // Looked up on first use: when the bus is made, its children may not be attached yet.
        if (horn && !_hornWasHeld) (_horn ??= Owner.GetComponentInChildren<HornScript>())?.HornOn();
        _hornWasHeld = horn;
    }

    /// <summary>
    /// The commands the bound keys, pad controls and on-screen buttons ask for now, and whether the horn is held.
    /// Steering is the right share minus the left share times the sensitivity, so a small stick deflection
    /// turns more with a higher setting and the keys reach less than full lock with a lower one.
    /// </summary>
    public static BusCommands Read(Engine engine, GameOptions options, out bool horn)
    {
        var input = engine.Input;
        var bindings = options.Bindings;
        var throttle = Held(engine, OnScreenControl.Throttle, bindings.Value(input, InputAction.Throttle))
            - Held(engine, OnScreenControl.BrakeReverse, bindings.Value(input, InputAction.Brake));
        var steer = Held(engine, OnScreenControl.SteerRight, bindings.Value(input, InputAction.SteerRight))
            - Held(engine, OnScreenControl.SteerLeft, bindings.Value(input, InputAction.SteerLeft));
        horn = bindings.IsDown(input, InputAction.Horn) || OnScreenControls.IsHeld(engine, OnScreenControl.Horn);
        return new BusCommands
        {
            Throttle = Math.Clamp(throttle, -1f, 1f),
            Steer = Math.Clamp(steer * options.SteeringSensitivity, -1f, 1f),
            Brake = Math.Clamp(bindings.Value(input, InputAction.HandBrake), 0f, 1f),
        };
    }

    // An on-screen button held counts as the control pressed all the way.
    private static float Held(Engine engine, OnScreenControl control, float bound) =>
        OnScreenControls.IsHeld(engine, control) ? 1f : bound;
}
