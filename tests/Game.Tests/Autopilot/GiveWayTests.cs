using System.Numerics;
using Cobble;
using TesselGame.Tests.Drive;

namespace TesselGame.Tests.Autopiloting;

/// <summary>
/// Giving way: outlines on the ground, the autopilot holding short of crossing traffic (or driving on when it
/// can no longer stop), and traffic cars stopping for a long bus that stands across their lane.
/// </summary>
[Collection(DriveCollection.Name)]
public sealed class GiveWayTests
{
    [Theory]
    [InlineData(0f, -10f, 0f, 2f)] // ahead on the same heading: 10 - 6 - 2
    [InlineData(4f, 0f, 0f, 2.15f)] // side by side: 4 - 1 - 0.85
    [InlineData(0f, -7f, 90f, 0.15f)] // across the bus's nose: 7 - 6 - 0.85
    [InlineData(0f, -6f, 90f, -0.85f)] // overlapping the nose
    [InlineData(4f, -8f, 45f, 1.536f)] // turned 45° off a front corner: clear along the car's own heading
    public void The_gap_between_two_outlines_is_the_widest_clear_strip_between_them(float x, float z, float yawDegrees, float expected)
    {
        // A bus outline 12 m by 2 m at the origin towards -z, a car outline 4 m by 1.7 m.
        var bus = new Footprint(Vector3.Zero, new Vector3(0, 0, -1), 6f, 1f);
        var yaw = yawDegrees * MathUtil.Deg2Rad;
        var car = new Footprint(new Vector3(x, 0, z), new Vector3(MathF.Sin(yaw), 0, -MathF.Cos(yaw)), 2f, 0.85f);
        Assert.Equal(expected, Footprint.Gap(bus, car), 2);
        Assert.Equal(expected, Footprint.Gap(car, bus), 2);
    }

    [Theory]
    // A car crossing 30 m ahead from the left reaches the line as the bus would: hold short of its way.
    [InlineData(-29f, -30f, 9f, 8f, 18f, 22f)]
    // The car is past and drives away: nothing to give way to.
    [InlineData(10f, -30f, 9f, 8f, float.MaxValue, float.MaxValue)]
    // Too close to stop short at 12 m/s: drive on and clear the way rather than stand in it.
    [InlineData(-10f, -20f, 9f, 12f, float.MaxValue, float.MaxValue)]
    public void The_bus_holds_short_of_crossing_traffic_while_it_can_still_stop(float carX, float carZ, float carSpeed, float busSpeed, float holdFrom, float holdTo)
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1, new Vector3(0, 0, 0));
        rig.Frames(1);
        var line = new RouteTrack([new Vector3(0, 0, 0), new Vector3(0, 0, -300)], loop: false);
        var car = new Crossing(new Vector3(carX, 0, carZ), new Vector3(1, 0, 0), carSpeed);
        var users = new List<IRoadUser> { bus, car };
        var giveWay = new GiveWay();
        giveWay.Start(rig.Engine);
        var pivot = Autopilot.Pivot(bus).Pivot.Z;

        var hold = giveWay.Limit(users, bus, pivot, line, 0f, busSpeed, busSpeed, 3f);

        Assert.InRange(hold, holdFrom, holdTo);
        Assert.Equal(hold < float.MaxValue, ReferenceEquals(giveWay.YieldingTo, car));
    }

    [Fact]
    public void Traffic_going_the_same_way_is_left_to_the_following_distance()
    {
        using var rig = new DriveRig();
        rig.Ground();
        var bus = rig.Bus(1, new Vector3(0, 0, 0));
        rig.Frames(1);
        var line = new RouteTrack([new Vector3(0, 0, 0), new Vector3(0, 0, -300)], loop: false);
        var slow = new Crossing(new Vector3(0, 0, -20), new Vector3(0, 0, -1), 1f);
        var giveWay = new GiveWay();
        giveWay.Start(rig.Engine);
        Assert.Equal(float.MaxValue, giveWay.Limit([bus, slow], bus, 2f, line, 0f, 10f, 10f, 3f));
    }

    [Fact]
    public void A_traffic_car_stops_for_a_long_bus_standing_across_its_lane()
    {
        using var rig = new DriveRig();
        rig.Ground();
        // The articulated bus stands across the car's lane with its centre 7 m to the side: only its front
        // end blocks the lane.
        var bus = rig.Bus(4, new Vector3(7f, 0, -40f), yawDegrees: 90f);
        var prototype = rig.Engine.Assets.LoadTemplate("GameMain/Templates/Traffic/Car1.tmpl");
        var car = rig.Engine.Clone(prototype, null, Vector3.Zero).GetComponent<TrafficCar>()!;
        car.CanOvertake = false;
        car.SetRoute([Vector3.Zero, new Vector3(0, 0, -200)], loop: false);

        var closest = float.MaxValue;
        for (var i = 0; i < 10 * 50; i++)
        {
            rig.Frames(1);
            closest = MathF.Min(closest, Footprint.Gap(Footprint.Of(bus), Footprint.Of(car)));
        }
        Assert.True(closest > 1f, $"the car came within {closest} m of the bus");
        Assert.True(car.Speed < 0.1f, "it waits");
        Assert.True(car.RouteDistance > 20f, "it drove up to the bus first");
    }

    /// <summary>A road user driving straight on at a steady speed.</summary>
    private sealed class Crossing(Vector3 position, Vector3 forward, float speed) : IRoadUser
    {
        public Vector3 RoadPosition => position;
        public Vector3 RoadForward => forward;
        public float HalfLength => 2.2f;
        public float HalfWidth => 0.95f;
        public float RoadSpeed => speed;
    }
}
