/*
 * Checks what the bus does when its body is made kinematic and later freed, which is how a stop
 * holds it. The tests flip `IsKinematic` themselves and step frames, so no stop object is needed.
 * One test keeps the throttle down throughout, the other never touches it.
 */
using System.Numerics;
using Cobble.Input;

namespace TesselGame.Tests.Drive;

/// <summary>A stop holds the bus by making its body kinematic for a while, then lets it go.</summary>
[Collection(DriveCollection.Name)]
public sealed class BusHoldTests
{
    [Fact]
    public void A_held_bus_stands_at_zero_with_the_throttle_down_and_starts_from_rest_when_released()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        rig.Keys.Press(Key.Up);
        rig.Seconds(3f);
        Assert.True(BusController.Checkspeed > 10f);

        bus.Body!.IsKinematic = true;
        // One frame lets the controller notice the hold before the reference position is taken.
        rig.Frames(1);
        var heldAt = bus.Transform.Position;
        for (var i = 0; i < 10 * 50; i++)
        {
            rig.Frames(1);
            // Exactly zero on every held frame, although Up is still pressed.
            Assert.Equal(0f, BusController.Checkspeed);
        }
        Assert.True(bus.IsHeld);
        Assert.True(Vector3.Distance(heldAt, bus.Transform.Position) < 1e-3f, "held still");

        bus.Body.IsKinematic = false;
        rig.Frames(1);
        Assert.False(bus.IsHeld);
        // The speed from before the hold, over 10 km/h, must not come back on release.
        Assert.True(BusController.Checkspeed < 2f, $"starts from rest, read {BusController.Checkspeed}");
        var highest = heldAt.Y;
        for (var i = 0; i < 50; i++)
        {
            rig.Frames(1);
            highest = MathF.Max(highest, bus.Transform.Position.Y);
        }
        Assert.True(highest - heldAt.Y < 0.05f, "no jump when the springs take the load again");
        rig.Seconds(3f);
        Assert.True(BusController.Checkspeed > 10f, "drives on with the throttle still down");
    }

    [Fact]
    public void Released_without_throttle_the_bus_stays_where_it_was_held()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(2);
        rig.Seconds(1f);
        bus.Body!.IsKinematic = true;
        rig.Seconds(2f);
        bus.Body.IsKinematic = false;
        // Taken before any frame runs after the release, so sagging or hopping on the springs
        // counts towards the 5 cm too.
        var at = bus.Transform.Position;
        rig.Seconds(5f);
        Assert.True(Vector3.Distance(at, bus.Transform.Position) < 0.05f);
        Assert.True(BusController.Checkspeed < 0.5f);
    }
}
