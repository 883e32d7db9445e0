/*
 * Checks how vehicleController decides that a level is won or lost: parking still in the zone,
 * tipping over, hitting traffic or driving into water. Each test puts a bus from FlowRig among
 * static boxes or trigger volumes, steps the physics and reads the static outcome fields. The bus
 * carries no BusController, so a test sets the static speed reading by hand, and it can differ
 * from how the body really moves. The fields are shared by the process, so these tests run one at
 * a time.
 */
using System.Numerics;
using Cobble;

namespace TesselGame.Tests.Flow;

[Collection(FlowCollection.Name)]
public sealed class OutcomeTests
{
    private static readonly Vector3 Zone = new(0f, 0f, 0f);

    /// <summary>
    /// Each counted step takes 0.25 off 100: after 396 steps 100 - 99 = 1 is left, and step 397
    /// gives 0.75, the first value below 1, which completes the level. Counting per collider would
    /// get there in about half the steps. Quarters are exact in a float, so the values can be
    /// compared without a tolerance.
    /// </summary>
    [Fact]
    public void Parking_completes_on_the_397th_still_step_and_counts_once_per_step_for_a_bus_with_two_colliders()
    {
        using var t = new FlowRig();
        t.Box(vehicleController.ParkingName, Zone, new Vector3(6f, 4f, 16f), trigger: true);
        t.Bus(Zone, secondCollider: true);

        t.Steps(396);
        Assert.Equal(1f, vehicleController.p_value);
        Assert.True(vehicleController.isParkingArea);
        Assert.False(vehicleController.isLevelComplete);

        t.Steps(1);
        Assert.Equal(0.75f, vehicleController.p_value);
        Assert.True(vehicleController.isLevelComplete);

        // Below 1 the countdown stops.
        t.Steps(5);
        Assert.Equal(0.75f, vehicleController.p_value);
    }

    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(2.1f, false)]
    public void Parking_counts_at_a_speed_reading_of_2_but_not_above(float speed, bool counts)
    {
        using var t = new FlowRig();
        t.Box(vehicleController.ParkingName, Zone, new Vector3(6f, 4f, 16f), trigger: true);
        t.Bus(Zone);
        BusController.Checkspeed = speed;

        t.Steps(10);

        // Ten steps take off 10 * 0.25 = 2.5. Above the limit the parking flag stays false even
        // though the bus stands in the zone.
        Assert.Equal(counts ? 97.5f : 100f, vehicleController.p_value);
        Assert.Equal(counts, vehicleController.isParkingArea);
    }

    [Fact]
    public void Going_faster_pauses_the_countdown_and_leaving_the_zone_resets_it()
    {
        using var t = new FlowRig();
        t.Box(vehicleController.ParkingName, Zone, new Vector3(6f, 4f, 16f), trigger: true);
        var bus = t.Bus(Zone);

        t.Steps(200);
        Assert.Equal(50f, vehicleController.p_value);
        // Only the reading changes and the bus stays put, so the countdown is held at 50 rather
        // than reset.
        BusController.Checkspeed = 30f;
        t.Steps(20);
        Assert.Equal(50f, vehicleController.p_value);

        // At 40 m to the side the bus is clear of the zone, which reaches 3 m from its centre. The
        // steps after the move let the physics report the exit.
        bus.Transform.Position = new Vector3(40f, 0f, 0f);
        t.Steps(2);
        Assert.Equal(100f, vehicleController.p_value);
        Assert.False(vehicleController.isParkingArea);
        Assert.False(vehicleController.isLevelComplete);
    }

    [Fact]
    public void Leaving_after_completion_keeps_the_level_complete()
    {
        using var t = new FlowRig();
        t.Box(vehicleController.ParkingName, Zone, new Vector3(6f, 4f, 16f), trigger: true);
        var bus = t.Bus(Zone);
        // 397 is the number of still steps that completes parking, as counted in the first test.
        t.Steps(397);
        bus.Transform.Position = new Vector3(40f, 0f, 0f);
        t.Steps(2);

        Assert.True(vehicleController.isLevelComplete);
        Assert.Equal(100f, vehicleController.p_value);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]    // upright
    [InlineData(0f, 0f, 90f, true)]    // on its right side
    [InlineData(0f, 0f, -90f, true)]   // on its left side
    [InlineData(0f, 0f, 180f, false)]  // on its roof
    [InlineData(90f, 0f, 0f, false)]   // standing on its nose
    [InlineData(0f, 0f, 60f, false)]   // leaning hard but not over
    [InlineData(0f, 45f, 88f, true)]   // on its side, facing anywhere
    public void Tipping_ends_the_level_on_a_side_but_not_on_the_roof(float pitch, float yaw, float roll, bool over)
    {
        using var t = new FlowRig();
        var bus = t.Bus(new Vector3(0f, 5f, 0f));
        // Kinematic, so that physics cannot turn the bus out of the pose being checked.
        bus.IsKinematic = true;
        bus.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, roll));

        t.Steps(2);

        Assert.Equal(over, vehicleController.isGameOver);
    }

    [Fact]
    public void Hitting_a_body_tagged_vehicle_ends_the_level()
    {
        // The car's near face is at z = -8 and the bus front at -5.5, so at 8 m/s they meet after
        // about 0.3 s, well inside the 1.5 s.
        using var t = new FlowRig();
        t.Box("Car", new Vector3(0f, 0f, -10f), new Vector3(2f, 2f, 4f), trigger: false, tag: vehicleController.VehicleTag);
        var bus = t.Bus(Vector3.Zero);
        bus.Velocity = new Vector3(0f, 0f, -8f);

        t.Seconds(1.5f);

        Assert.True(vehicleController.isGameOver);
    }

    [Fact]
    public void Hitting_an_untagged_wall_does_not_end_the_level()
    {
        // The wall's face is 4 m from the bus front, so the hit comes after about half a second
        // and the run covers it.
        using var t = new FlowRig();
        t.Box("Wall", new Vector3(0f, 0f, -10f), new Vector3(6f, 4f, 1f), trigger: false);
        var bus = t.Bus(Vector3.Zero);
        bus.Velocity = new Vector3(0f, 0f, -8f);

        t.Seconds(1.5f);

        Assert.False(vehicleController.isGameOver);
    }

    [Theory]
    [InlineData("Overtake zone", false)]
    [InlineData(vehicleController.WaterName, true)]
    public void A_volume_tagged_vehicle_hides_right_and_left_for_5_s_and_ends_the_level_only_when_it_is_water(string name, bool ends)
    {
        using var t = new FlowRig();
        // The controller is given no reference to these two, so their names are what ties them to
        // it.
        var right = t.Engine.CreateObject("right");
        var left = t.Engine.CreateObject("left");
        t.Box(name, Vector3.Zero, new Vector3(6f, 4f, 16f), trigger: true, tag: vehicleController.VehicleTag);
        t.Bus(Vector3.Zero);

        t.Steps(2);
        Assert.False(right.ActiveSelf);
        Assert.False(left.ActiveSelf);
        Assert.Equal(ends, vehicleController.isGameOver);

        // The wait is bracketed: still hidden at 4.9 s, back at 5.1 s. In water they return as
        // well, although the level is already over.
        t.Seconds(4.9f);
        Assert.False(right.ActiveSelf);
        t.Seconds(0.2f);
        Assert.True(right.ActiveSelf);
        Assert.True(left.ActiveSelf);
        Assert.Equal(ends, vehicleController.isGameOver);
    }

    [Fact]
    public void A_bus_starting_resets_the_outcome_left_by_the_last_level()
    {
        using var t = new FlowRig();
        // The rig has just reset these fields, so all four are set to other values to make the
        // reset by the starting bus visible.
        vehicleController.isGameOver = true;
        vehicleController.isLevelComplete = true;
        vehicleController.p_value = 12f;
        vehicleController.isParkingArea = true;

        t.Bus(new Vector3(0f, 50f, 0f));
        t.Steps(1);

        Assert.False(vehicleController.isGameOver);
        Assert.False(vehicleController.isLevelComplete);
        Assert.False(vehicleController.isParkingArea);
        Assert.Equal(100f, vehicleController.p_value);
    }
}
