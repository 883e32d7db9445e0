/*
 * Drives cloned traffic cars along waypoint routes and checks how they deal with a car ahead, a
 * taken lane, a wait point and a corner. Each test makes its own DriveRig, places its cars, steps
 * the engine and reads RouteDistance, LaneOffset and Speed back. Closest distances are sampled
 * after every single frame, because the end state alone would hide a moment when two cars came too
 * near.
 */
using System.Numerics;

namespace TesselGame.Tests.Drive;

/// <summary>Traffic on waypoint routes: following at a distance, overtaking on a free lane, waiting, corners.</summary>
[Collection(DriveCollection.Name)]
public sealed class TrafficTests
{
    /// <summary>A straight one-way road 400 m long towards -z.</summary>
    private static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, -400)];

    /// <summary>
    /// The clone gets its position before SetRoute, because the checks need RouteDistance to start
    /// from the car's z: a car placed at z = -40 has to read about 40 m, or Gap would be wrong from
    /// the first frame.
    /// </summary>
    private static TrafficCar Car(DriveRig rig, int number, float z, float cruise, bool overtakes, float x = 0f)
    {
        var prototype = rig.Engine.Assets.LoadTemplate($"GameMain/Templates/Traffic/Car{number}.tmpl");
        var car = rig.Engine.Clone(prototype, null, new Vector3(x, 0, z)).GetComponent<TrafficCar>()!;
        car.CruiseSpeed = cruise;
        car.CanOvertake = overtakes;
        car.SetRoute(Straight, loop: false);
        return car;
    }

    /// <summary>
    /// Bumper to bumper along the route, and negative once the cars overlap or change order. Two
    /// cars 4 m long at 0 m and 40 m give 40 - 4 = 36 m.
    /// </summary>
    private static float Gap(TrafficCar back, TrafficCar front) =>
        (front.RouteDistance - back.RouteDistance) - (back.Length + front.Length) * 0.5f;

    [Fact]
    public void A_fast_car_keeps_its_distance_behind_a_slow_one_it_may_not_pass()
    {
        using var rig = new DriveRig();
        var slow = Car(rig, 3, -40f, 3f, overtakes: false);
        var fast = Car(rig, 1, 0f, 10f, overtakes: false);
        var smallest = float.MaxValue;
        for (var i = 0; i < 40 * 50; i++)
        {
            rig.Frames(1);
            smallest = MathF.Min(smallest, Gap(fast, slow));
        }
        Assert.True(smallest > 2f, $"closest gap {smallest} m");
        // The follower has to settle near the slow car's 3 m/s, far below its own cruise speed of
        // 10.
        Assert.InRange(fast.Speed, 2.5f, 3.5f);
        Assert.True(Gap(fast, slow) < 10f, "it closes up rather than hanging back");
        Assert.Equal(0f, fast.LaneOffset);
    }

    [Fact]
    public void A_car_behind_a_standing_one_waits_then_overtakes_on_the_free_lane_and_comes_back()
    {
        using var rig = new DriveRig();
        var standing = Car(rig, 5, -60f, 0f, overtakes: false);
        var car = Car(rig, 2, 0f, 9f, overtakes: true);
        var wentOut = false;
        var closest = float.MaxValue;
        for (var i = 0; i < 40 * 50; i++)
        {
            rig.Frames(1);
            wentOut |= car.LaneOffset < -2f;
            // Measured between centres in space, since Gap turns negative while one car passes
            // beside the other.
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, standing.Transform.Position));
        }
        Assert.True(wentOut, "it moved to the overtaking lane");
        Assert.True(car.RouteDistance > standing.RouteDistance + 20f, "it got past");
        Assert.Equal(0f, car.LaneOffset);
        Assert.True(closest > 2.5f, $"it came within {closest} m of the standing car");
    }

    [Fact]
    public void A_car_does_not_overtake_while_the_other_lane_is_taken()
    {
        using var rig = new DriveRig();
        var standing = Car(rig, 5, -60f, 0f, overtakes: false);
        // A second standing car in the overtaking lane, beside the first.
        var beside = Car(rig, 6, -60f, 0f, overtakes: false);
        // Car has already put this one on Straight, so a parallel route 3.3 m to the side has to
        // replace it.
        beside.Points = [new Vector3(-3.3f, 0, 0), new Vector3(-3.3f, 0, -400)];
        beside.SetRoute(beside.Points, loop: false);
        var car = Car(rig, 1, 0f, 9f, overtakes: true);
        rig.Seconds(30f);
        Assert.True(car.RouteDistance < standing.RouteDistance, "it stays behind");
        Assert.True(car.LaneOffset > -0.5f, $"offset {car.LaneOffset}");
        Assert.True(Gap(car, standing) > 2f);
        Assert.True(car.Speed < 0.1f);
    }

    [Fact]
    public void A_car_stops_at_its_wait_point_for_the_set_time_and_slows_for_a_corner()
    {
        using var rig = new DriveRig();
        var prototype = rig.Engine.Assets.LoadTemplate("GameMain/Templates/Traffic/Car4.tmpl");
        var car = rig.Engine.Clone(prototype, null, Vector3.Zero).GetComponent<TrafficCar>()!;
        car.WaitAt = [1];
        car.WaitSeconds = 3f;
        car.SetRoute([new(0, 0, 0), new(0, 0, -60), new(0, 0, -120), new(60, 0, -120)], loop: false);

        // The distance condition skips the standstill at the start of the route; wait point 1 lies
        // at 60 m.
        var stopped = rig.Until(() => car.Speed < 0.01f && car.RouteDistance > 50f, 30f);
        Assert.NotNull(stopped);
        Assert.InRange(car.Transform.Position.Z, -60.6f, -59.4f);
        // 2.5 s falls inside the 3 s wait, and the further 1.5 s brings the total to 4 s, past its
        // end.
        rig.Seconds(2.5f);
        Assert.True(car.Speed < 0.01f, "still waiting");
        rig.Seconds(1.5f);
        Assert.True(car.Speed > 0.1f, "drives on");

        var cornerSpeed = float.MaxValue;
        rig.Until(() =>
        {
            // The corner is at 60 + 60 = 120 m, and the last sample between 119 and 121 m is kept.
            // If none is taken, the starting MaxValue fails the check below.
            if (MathF.Abs(car.RouteDistance - 120f) < 1f) cornerSpeed = car.Speed;
            return car.RouteDistance > 125f;
        }, 30f);
        Assert.True(cornerSpeed < car.CornerSpeed + 1f, $"took the corner at {cornerSpeed} m/s");
        Assert.True(car.Transform.Forward.X > 0.5f, "turned right after the corner");
    }
}
