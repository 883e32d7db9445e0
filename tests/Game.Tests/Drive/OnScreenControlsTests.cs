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

    [Fact]
    public void On_the_desktop_the_buttons_stay_invisible_until_one_is_pressed_and_the_press_works_at_once()
    {
        using var rig = new DriveRig();
        rig.Ground();
        rig.Bus(1);
        var canvas = rig.Engine.Clone(rig.Engine.Assets.LoadTemplate("GameMain/Templates/Buses/ControlsCanvas.tmpl"));
        var reveal = canvas.GetComponent<TouchControlsReveal>()!;
        rig.Frames(5);
        Assert.False(reveal.Shown);

        // Moving across them is not using them.
        rig.Keys.MousePosition = new Vector2(1180, 605);
        rig.Frames(3);
        Assert.False(reveal.Shown);

        rig.Keys.SetMouseButton(MouseButton.Left, true);
        rig.Frames(2);
        Assert.True(reveal.Shown);
        Assert.True(OnScreenControls.IsHeld(rig.Engine, OnScreenControl.Throttle));
        rig.Keys.SetMouseButton(MouseButton.Left, false);

        // Shown for the rest of the session, also on the next level's canvas; hiding the canvas is the level flow's.
        var next = rig.Engine.Clone(rig.Engine.Assets.LoadTemplate("GameMain/Templates/Buses/ControlsCanvas.tmpl"));
        rig.Frames(2);
        Assert.True(next.GetComponent<TouchControlsReveal>()!.Shown);
        canvas.SetActive(false);
        canvas.SetActive(true);
        rig.Frames(1);
        Assert.True(reveal.Shown);
    }

    [Fact]
    public void The_option_keeps_the_buttons_shown_from_the_start()
    {
        using var rig = new DriveRig();
        GameOptions.For(rig.Engine).TouchControlsAlwaysShown = true;
        var canvas = rig.Engine.Clone(rig.Engine.Assets.LoadTemplate("GameMain/Templates/Buses/ControlsCanvas.tmpl"));
        rig.Frames(2);
        Assert.True(canvas.GetComponent<TouchControlsReveal>()!.Shown);
        Assert.False(TouchControlsReveal.IsRevealed(rig.Engine));
    }
}
