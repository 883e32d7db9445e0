using System.Numerics;
using Cobble.Input;

namespace TesselGame.Tests.Drive;

/// <summary>The on-screen driving buttons drive the bus like their keys while the mouse holds them.</summary>
[Collection(DriveCollection.Name)]
public sealed class OnScreenControlsTests
{
    [Fact]
    public void Holding_the_throttle_button_drives_and_letting_go_stops_the_push()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        rig.Engine.Clone(rig.Engine.Assets.LoadTemplate("GameMain/Templates/Buses/ControlsCanvas.tmpl"));
        rig.Frames(5);

        // The throttle button sits 100 px in from the right and 115 px up from the bottom of a 1280 x 720 screen.
        rig.Keys.MousePosition = new Vector2(1180, 605);
        rig.Frames(2);
        rig.Keys.SetMouseButton(MouseButton.Left, true);
        rig.Seconds(3f);
        Assert.True(OnScreenControls.IsHeld(rig.Engine, OnScreenControl.Throttle));
        Assert.True(BusController.Checkspeed > 10f, $"read {BusController.Checkspeed} km/h");

        rig.Keys.SetMouseButton(MouseButton.Left, false);
        rig.Frames(2);
        Assert.False(OnScreenControls.IsHeld(rig.Engine, OnScreenControl.Throttle));
        Assert.Equal(0f, bus.Commands.Throttle);
    }
}
