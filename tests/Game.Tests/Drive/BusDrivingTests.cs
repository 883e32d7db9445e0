/*
 * Drives template buses on a flat ground with scripted keys and checks the motion that comes out.
 * A test builds its own rig, lays the ground, clones a bus, then steps whole frames while pressing
 * and releasing keys. Speed is mostly read from the static `BusController.Checkspeed` in km/h,
 * which is shared by the whole class, so the collection keeps these tests from running side by
 * side. `ForwardSpeed` and `MaxSteerAngleAt` work in m/s instead, hence the factor 3.6.
 */
using System.Numerics;
using Cobble;
using Cobble.Input;

namespace TesselGame.Tests.Drive;

/// <summary>How the four buses drive: pace, top speed, standing still, steering, tipping, reverse.</summary>
[Collection(DriveCollection.Name)]
public sealed class BusDrivingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Full_throttle_reaches_50_in_about_ten_seconds_and_tops_out_near_70(int number)
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(number);
        rig.Seconds(1f);
        rig.Keys.Press(Key.Up);
        // The clock starts with the throttle, as no frame runs between the key press and this
        // call; null means 30 s passed without reaching 50.
        var to50 = rig.Until(() => BusController.Checkspeed >= 50f, 30f);
        Assert.NotNull(to50);
        Assert.InRange(to50!.Value, 8f, 12.5f);
        rig.Seconds(35f);
        Assert.InRange(BusController.Checkspeed, 66f, 71f);
        // The dot product is the cosine of the tilt, so 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(bus.Transform.Up, Axis.Up) > 0.99f, "the bus stays level on a straight road");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_standing_bus_reads_well_below_2_kmh_for_many_seconds(int number)
    {
        using var rig = new DriveRig();
        rig.Ground();
        // Dropped from a little above the road, so the springs have something to settle.
        var bus = rig.Bus(number, new Vector3(0, 0.3f, 0));
        rig.Seconds(2f);
        var start = bus.Transform.Position;
        // The peak over all frames is kept, so a single flickering reading fails the test even if
        // the last one is low.
        var highest = 0f;
        for (var i = 0; i < 30 * 50; i++)
        {
            rig.Frames(1);
            highest = MathF.Max(highest, BusController.Checkspeed);
        }
        Assert.True(highest < 0.5f, $"highest reading {highest} km/h");
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.1f, "it does not creep away");
    }

    [Fact]
    public void After_braking_from_speed_the_bus_comes_to_rest_and_stays()
    {
        using var rig = new DriveRig();
        rig.Ground();
        rig.Bus(1);
        rig.Keys.Press(Key.Up);
        rig.Seconds(8f);
        rig.Keys.Release(Key.Up);
        rig.Keys.Press(Key.Space);
        Assert.NotNull(rig.Until(() => BusController.Checkspeed < 0.5f, 8f));
        // The handbrake is let go before measuring, so the bus has to stay at rest without it.
        rig.Keys.Release(Key.Space);
        rig.Seconds(1f);
        var highest = 0f;
        for (var i = 0; i < 10 * 50; i++)
        {
            rig.Frames(1);
            highest = MathF.Max(highest, BusController.Checkspeed);
        }
        Assert.True(highest < 0.5f, $"highest reading {highest} km/h");
    }

    [Theory]
    [InlineData(1, 30f, false)]
    [InlineData(2, 30f, false)]
    [InlineData(3, 30f, false)]
    [InlineData(1, 45f, false)]
    [InlineData(1, 66f, true)]
    [InlineData(2, 66f, true)]
    [InlineData(3, 66f, true)]
    public void Full_lock_tips_the_bus_only_at_speed(int number, float kmh, bool tips)
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(number);
        rig.Seconds(1f);
        rig.Keys.Press(Key.Up);
        // The condition is checked after each frame, so full lock begins on the first frame at or
        // above the given speed. The bus then coasts: `kmh` is the speed on entry, not one that is
        // held.
        Assert.NotNull(rig.Until(() => BusController.Checkspeed >= kmh, 60f));
        rig.Keys.Release(Key.Up);
        rig.Keys.Press(Key.Right);
        // Starts at 1, which is upright. The minimum is kept, so a bus that tips and rights itself
        // still counts: below 0.2 is a lean of more than 78 degrees, above 0.95 one of less than
        // 18.
        var lowest = 1f;
        for (var i = 0; i < 5 * 50; i++)
        {
            rig.Frames(1);
            lowest = MathF.Min(lowest, Vector3.Dot(bus.Transform.Up, Axis.Up));
        }
        if (tips) Assert.True(lowest < 0.2f, $"up · world up went down to {lowest} only");
        else Assert.True(lowest > 0.95f, $"up · world up fell to {lowest}");
    }

    [Fact]
    public void Steering_turns_the_bus_to_the_side_asked_and_narrows_with_speed()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        rig.Seconds(1f);
        Assert.Equal(31f, bus.MaxSteerAngleAt(0f));
        // 60 km/h is passed as 16.7 m/s.
        Assert.True(bus.MaxSteerAngleAt(60f / 3.6f) < 15f);
        Assert.True(bus.MaxSteerAngleAt(60f / 3.6f) < bus.MaxSteerAngleAt(40f / 3.6f));

        rig.Keys.Press(Key.Up);
        rig.Keys.Press(Key.D);
        rig.Seconds(4f);
        var heading = bus.Transform.Forward;
        // The bus starts towards -z with X at 0; 0.3 means it has turned by at least 17 degrees.
        Assert.True(heading.X > 0.3f, $"heading {heading} should have turned right (+x)");
        Assert.True(bus.SteerAngle > 0f);
    }

    [Fact]
    public void Down_brakes_while_rolling_forward_and_then_reverses()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1);
        rig.Keys.Press(Key.W);
        rig.Seconds(5f);
        rig.Keys.Release(Key.W);
        var z = bus.Transform.Position.Z;
        rig.Keys.Press(Key.S);
        // Down must first take off the forward speed, so the sign changes only after the bus has
        // stopped.
        Assert.NotNull(rig.Until(() => bus.ForwardSpeed < 0f, 10f));
        rig.Seconds(8f);
        Assert.InRange(-bus.ForwardSpeed * 3.6f, 10f, 16f);
        // Forward is -z, so rolling on while braking lowers Z; the bus may end at most 60 m beyond
        // where Down was pressed.
        Assert.True(bus.Transform.Position.Z > z - 60f);
    }
}
