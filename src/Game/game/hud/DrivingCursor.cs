using Cobble;

namespace TesselGame;

/// <summary>
/// Hides the mouse cursor while the player drives with the keys (or a pad) and brings it back as soon as the
/// mouse moves or is clicked, or the game stops for a dialog (pause, game over, level complete, options: all
/// of them stop game time). Leaving the level shows it again.
/// </summary>
public sealed class DrivingCursor : Component
{
    [RuntimeState] private GameOptions? _options;

    protected override void OnLateFrame()
    {
        var input = Engine.Input;
        _options ??= GameOptions.For(Engine);
        if (Engine.Time.TimeScale <= 0f || input.MouseDelta != System.Numerics.Vector2.Zero || MouseButtonPressed(input))
            input.CursorVisible = true;
        else if (Driving(_options.Bindings, input))
            input.CursorVisible = false;
    }

    protected override void OnDisabled() => Engine.Input.CursorVisible = true;

    /// <summary>True while a driving control (drive, brake, steer, handbrake) is applied by a key or the pad.</summary>
    public static bool Driving(InputBindings bindings, Cobble.Input.InputState input) =>
        bindings.Value(input, InputAction.Throttle) > 0f || bindings.Value(input, InputAction.Brake) > 0f
        || bindings.Value(input, InputAction.SteerLeft) > 0f || bindings.Value(input, InputAction.SteerRight) > 0f
        || bindings.Value(input, InputAction.HandBrake) > 0f;

    private static bool MouseButtonPressed(Cobble.Input.InputState input) =>
        input.GetMouseButtonPressed(Cobble.Input.MouseButton.Left) || input.GetMouseButtonPressed(Cobble.Input.MouseButton.Right);
}
