/*
 * Checks the way from scripted keys through the option bindings to the bus commands, the horn and
 * the mouse cursor. Keys take effect when a frame is stepped, so the tests press, step and only
 * then read. Commands are read from the bus; the horn tests also call `PlayerDriver.Read`
 * directly, since it returns the horn state through its out parameter.
 */
using Cobble.Input;

namespace TesselGame.Tests.Drive;

/// <summary>The player's driver reads the option bindings and the steering sensitivity, not fixed keys.</summary>
[Collection(DriveCollection.Name)]
public sealed class PlayerDriverTests
{
    /// <summary>
    /// Columns are key, throttle, steer and brake. Down is negative throttle, not brake, left is
    /// negative steer, and C is a key that must give nothing.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 1f, 0f, 0f)]
    [InlineData(Key.Down, -1f, 0f, 0f)]
    [InlineData(Key.A, 0f, -1f, 0f)]
    [InlineData(Key.Right, 0f, 1f, 0f)]
    [InlineData(Key.Space, 0f, 0f, 1f)]
    [InlineData(Key.C, 0f, 0f, 0f)]
    public void The_default_keys_give_their_commands(Key key, float throttle, float steer, float brake)
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        rig.Frames(2);
        rig.Keys.Press(key);
        rig.Frames(1);
        Assert.Equal((throttle, steer, brake), (bus.Commands.Throttle, bus.Commands.Steer, bus.Commands.Brake));
    }

    [Fact]
    public void A_rebound_key_drives_the_old_one_no_longer_does_and_steering_follows_the_sensitivity()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        var options = GameOptions.For(rig.Engine);
        options.Bindings.BindKey(InputAction.Throttle, 0, Key.I);
        options.SteeringSensitivity = 0.5f;
        rig.Frames(2);

        rig.Keys.Press(Key.W);
        rig.Frames(1);
        Assert.Equal(0f, bus.Commands.Throttle);
        // W goes up first, so the throttle read next can only come from I.
        rig.Keys.Release(Key.W);
        rig.Keys.Press(Key.I);
        rig.Keys.Press(Key.D);
        rig.Frames(1);
        Assert.Equal(1f, bus.Commands.Throttle);
        // D alone gives full steer of 1, scaled by the sensitivity: 1 x 0.5.
        Assert.Equal(0.5f, bus.Commands.Steer);
    }

    [Fact]
    public void The_horn_binding_sounds_the_bus_horn_and_space_is_the_handbrake_not_the_horn()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        rig.Frames(2);

        var horn = bus.Owner.GetComponentInChildren<HornScript>()!;
        // The baseline: with no key down there is no brake.
        Assert.False(PlayerDriver.Read(rig.Engine, GameOptions.For(rig.Engine), out _).Brake > 0f);
        rig.Keys.Press(Key.Space);
        rig.Frames(1);
        PlayerDriver.Read(rig.Engine, GameOptions.For(rig.Engine), out var spaceHonks);
        Assert.False(spaceHonks);
        rig.Keys.Release(Key.Space);
        rig.Keys.Press(Key.H);
        rig.Frames(1);
        PlayerDriver.Read(rig.Engine, GameOptions.For(rig.Engine), out var hHonks);
        Assert.True(hHonks);
        // The fallback text replaces a missing clip name, so a failure reads clearly.
        Assert.Contains(GameSounds.Horn, horn.hornAS!.Clip?.Name ?? "(no clip)");
    }

    [Fact]
    public void The_cursor_hides_while_keys_drive_and_comes_back_when_the_mouse_moves_or_the_game_stops()
    {
        using var rig = new DriveRig();
        rig.Engine.CreateObject("cursor").AddComponent<DrivingCursor>();
        rig.Frames(2);
        Assert.True(rig.Engine.Input.CursorVisible);

        // Up stays down to the end, so the later changes come from the mouse and the time scale
        // alone.
        rig.Keys.Press(Key.Up);
        rig.Frames(1);
        Assert.False(rig.Engine.Input.CursorVisible);
        rig.Keys.MousePosition += new System.Numerics.Vector2(5, 0);
        rig.Frames(1);
        Assert.True(rig.Engine.Input.CursorVisible);
        // A frame without mouse movement is enough to hide the cursor again.
        rig.Frames(1);
        Assert.False(rig.Engine.Input.CursorVisible);

        // Frames still step at time scale 0, and the cursor must show although a driving key is
        // held.
        rig.Engine.Time.TimeScale = 0f;
        rig.Frames(1);
        Assert.True(rig.Engine.Input.CursorVisible);
    }
}
