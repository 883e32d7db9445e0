using System.Numerics;
using Cobble.Physics;
using TesselGame.Tests.Flow;

namespace TesselGame.Tests.City;

/// <summary>
/// Parked cars line kerbs the bus and the traffic do not drive beside and stand in spare depot bays; they are
/// solid "vehicle" bodies (touching one is a crash) without the trigger volume of a moving car (passing one is
/// not an overtake). Some traffic cars pull into a kerbside spot on their loop and out again.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class ParkedCarTests
{
    private const float CarHalfLength = 2.6f;
    private const float CarHalfWidth = 1.0f;

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void A_parked_car_is_never_on_a_driving_line(int level)
    {
        var layout = ShippedLevels.Layout(level);
        Assert.NotEmpty(layout.Parked);
        foreach (var car in layout.Parked)
        {
            var outline = new Footprint(car.Position, car.Heading.Vector(), CarHalfLength, CarHalfWidth);
            // The bus: its half width and half a metre to spare either side of its line, between every two points.
            Assert.True(Clearance(outline, layout.RoutePoints, 1.28f + 0.5f) > 0f, $"level {level}: the parked car at {car.Position} is in the bus's way");
            foreach (var route in layout.Traffic)
                Assert.True(Clearance(outline, route.Points, 1.0f) > 0f, $"level {level}: the parked car at {car.Position} is in a traffic car's way");
            if (!InDepot(layout, car.Position))
                Assert.True(Carriageway.Clearance(layout, car.Position) > CarHalfWidth, $"level {level}: the parked car at {car.Position} stands on the pavement");
        }
    }

    [Fact]
    public void Some_traffic_cars_pull_into_a_kerbside_spot_off_their_lane()
    {
        for (var level = 1; level <= ShippedLevels.Count; level++)
        {
            var layout = ShippedLevels.Layout(level);
            foreach (var route in layout.Traffic.Where(t => t.Loop))
            {
                foreach (var i in route.WaitAt)
                {
                    var p = route.Points[i];
                    // Nearer the kerb than the lane's middle, still on the carriageway, and out of the bus's way.
                    Assert.InRange(Carriageway.Clearance(layout, p), CarHalfWidth, CityMetrics.RoadHalfWidth - CityMetrics.LaneOffset - 1f);
                    Assert.True(Clearance(new Footprint(p, route.Points[(i + 1) % route.Points.Length] - p, CarHalfLength, CarHalfWidth), layout.RoutePoints, 1.28f + 0.5f) > 0f);
                }
            }
        }
        Assert.True(Enumerable.Range(1, ShippedLevels.Count).Count(l => ShippedLevels.Layout(l).Traffic.Any(t => t.Loop && t.WaitAt.Length > 0)) >= 10);
    }

    [Fact]
    public void The_car_in_the_depot_waits_then_drives_out_and_stands_at_its_kerb()
    {
        var level = Enumerable.Range(1, ShippedLevels.Count).First(l => ShippedLevels.Layout(l).Traffic.Any(t => !t.Loop));
        var layout = ShippedLevels.Layout(level);
        using var rig = new CityDriveRig(level, 1, layout.BusStart, layout.BusHeading.Vector(), keepTraffic: true);
        var cars = new List<TrafficCar>();
        rig.Engine.FindAll(cars);
        var leaver = cars.Single(c => !c.Loop && c.Enabled);
        var start = leaver.Transform.Position;
        rig.Until(() => false, 5f);
        Assert.True(Vector3.Distance(leaver.Transform.Position, start) < 0.1f, "the car left its bay at once");
        Assert.True(rig.Until(() => Vector3.Distance(leaver.Transform.Position, leaver.Points[^1]) < 1.5f && leaver.Speed < 0.05f, 60f),
            $"the car did not come to stand at its kerb: it is at {leaver.Transform.Position}, {leaver.Speed:0.0} m/s");
        rig.Until(() => false, 5f);
        Assert.True(Vector3.Distance(leaver.Transform.Position, leaver.Points[^1]) < 1.5f, "the car did not stay at its kerb");
    }

    [Fact]
    public void Several_levels_have_a_car_that_leaves_the_depot()
    {
        var levels = Enumerable.Range(1, ShippedLevels.Count).Count(l => ShippedLevels.Layout(l).Traffic.Any(t => !t.Loop));
        Assert.True(levels >= 4, $"only {levels} levels have a car that leaves the depot");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void A_car_pulls_out_of_a_depot_bay_and_parks_at_a_kerb_no_car_drives_by(int level)
    {
        var layout = ShippedLevels.Layout(level);
        var leaver = layout.Traffic.SingleOrDefault(t => !t.Loop);
        if (leaver == null) return;
        Assert.True(InDepot(layout, leaver.Points[0]), "the one-way car does not start in the depot");
        Assert.Equal([0], leaver.WaitAt);
        var end = leaver.Points[^1];
        Assert.InRange(Carriageway.Clearance(layout, end), CarHalfWidth, CityMetrics.RoadHalfWidth - CityMetrics.LaneOffset - 1f);
        // Its way and where it ends stay out of the bus's way, and the bus's last street stays free of other parked cars there.
        for (var i = 0; i + 1 < leaver.Points.Length; i++)
        {
            var p = leaver.Points[i];
            var outline = new Footprint(p, leaver.Points[i + 1] - p, CarHalfLength, CarHalfWidth);
            Assert.True(Clearance(outline, layout.RoutePoints, 1.28f + 0.5f) > 0f, $"level {level}: the car leaving the depot crosses the bus's way at {p}");
        }
        Assert.True(Clearance(new Footprint(end, end - leaver.Points[^2], CarHalfLength, CarHalfWidth), layout.RoutePoints, 1.28f + 0.5f) > 0f);
        Assert.DoesNotContain(layout.Parked, p => Vector3.Distance(p.Position, end) < 6f);
        // No other car comes along its lane to be held up behind it for good.
        var along = Vector3.Normalize(end - leaver.Points[^2]);
        foreach (var other in layout.Traffic.Where(t => t.Loop))
            for (var i = 0; i < other.Points.Length; i++)
                Assert.False(Vector3.Distance(other.Points[i], end) < 12f && Vector3.Dot(other.Points[(i + 1) % other.Points.Length] - other.Points[i], along) > 0.5f,
                    $"level {level}: a traffic car drives up behind where the car from the depot parks");
    }

    [Fact]
    public void A_parked_car_is_a_solid_vehicle_without_a_trigger_and_hitting_it_ends_the_level()
    {
        var layout = ShippedLevels.Layout(1);
        var target = layout.Parked.First(p => !InDepot(layout, p.Position));
        // From 20 m back along its kerb, in the middle of the street, straight at it.
        var start = target.Position - target.Heading.Vector() * 20f - target.Heading.RightVector() * (LayoutCarOffset - 0.5f);
        using var rig = new CityDriveRig(1, 1, start, target.Heading.Vector());
        var cars = new List<ParkedCar>();
        rig.Engine.FindAll(cars);
        Assert.Equal(layout.Parked.Count, cars.Count);
        foreach (var car in cars)
        {
            Assert.Null(car.GetComponent<RigidBody>() is { Enabled: true } ? car : null);
            var colliders = new List<Collider>();
            car.Owner.GetComponentsInChildren(colliders);
            Assert.DoesNotContain(colliders, c => c.IsTrigger && c.Owner.ActiveInHierarchy && c.Enabled);
            Assert.Contains(colliders, c => !c.IsTrigger && c.Owner.CompareTag("vehicle") && c.IsRegistered);
            Assert.DoesNotContain(RoadUsers.Of(rig.Engine), u => ReferenceEquals(u, car.GetComponent<TrafficCar>()));
        }

        rig.Bus.Owner.AddComponent<AimDriver>().Target = target.Position;
        Assert.True(rig.Until(() => vehicleController.isGameOver, 15f), "driving into the parked car did not end the level");
        Assert.True(Vector3.Distance(rig.Bus.Transform.Position, target.Position) < 10f);
    }

    [Fact]
    public void Passing_close_by_a_parked_car_is_not_an_overtake()
    {
        var layout = ShippedLevels.Layout(1);
        var target = layout.Parked.First(p => !InDepot(layout, p.Position));
        // Along the street beside it, the bus's right side 1 m from the car's side.
        var across = LayoutCarOffset - CarHalfWidth - 1f - 1.28f;
        var start = target.Position - target.Heading.Vector() * 25f - target.Heading.RightVector() * (LayoutCarOffset - across);
        using var rig = new CityDriveRig(1, 2, start, target.Heading.Vector());
        var far = start + target.Heading.Vector() * 50f;
        rig.Bus.Owner.AddComponent<AimDriver>().Target = far;
        var overtaken = false;
        rig.Until(() => Vector3.Dot(rig.Bus.Transform.Position - target.Position, target.Heading.Vector()) > 12f, 15f,
            () => overtaken |= rig.Engine.Find("right") == null);
        Assert.True(Vector3.Dot(rig.Bus.Transform.Position - target.Position, target.Heading.Vector()) > 12f, "the bus did not get past the parked car");
        Assert.False(overtaken, $"passing a parked car counted as an overtake: {string.Join(", ", rig.Contacts.Triggers)}");
        Assert.False(vehicleController.isGameOver);
        Assert.Empty(rig.Contacts.Hits);
    }

    private static float LayoutCarOffset => CityLayout.KerbsideOffset;

    // The smallest gap between the outline and a moving outline of the given half width along the line.
    private static float Clearance(Footprint outline, Vector3[] line, float halfWidth)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var length = Vector3.Distance(a, b);
            if (length < 1e-3f) continue;
            best = MathF.Min(best, Footprint.Gap(outline, new Footprint((a + b) * 0.5f, b - a, length * 0.5f + 0.3f, halfWidth)));
        }
        return best;
    }

    private static bool InDepot(CityLayout layout, Vector3 p)
    {
        var d = layout.Depot;
        return Vector3.Dot(p - CityMetrics.Node(d.Column, d.Row), d.Heading.Vector()) > CityMetrics.RoadHalfWidth;
    }
}
