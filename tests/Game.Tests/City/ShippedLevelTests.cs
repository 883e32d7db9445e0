using System.Numerics;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>What every shipped level must hold: a drivable route on the streets, its targets in order, water off the route, enough time.</summary>
public class ShippedLevelTests
{
    // Half the width of the widest bus plus a little room.
    private const float BusHalfWidth = 1.4f;

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_route_is_one_connected_line_on_the_streets(int level)
    {
        var layout = ShippedLevels.Layout(level);
        var points = layout.RoutePoints;
        Assert.True(points.Length > 10);
        for (var i = 1; i < points.Length; i++)
        {
            // The upper bound catches gaps in the line. The lower bound catches repeated points,
            // which would have no direction when the traffic test normalises the step between
            // neighbours.
            var step = Vector3.Distance(points[i - 1], points[i]);
            Assert.InRange(step, 0.05f, CityMetrics.PointSpacing + 0.01f);
        }
        foreach (var p in points)
        {
            Assert.Equal(0f, p.Y);
            Assert.True(OnRoad(layout, p), $"level {level}: route point {p} is not on a street");
        }
        Assert.Equal(points[0], layout.BusStart);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Targets_lie_on_the_route_in_order_with_the_parking_zone_last(int level)
    {
        var layout = ShippedLevels.Layout(level);
        var targets = layout.Targets;
        // Starting at -1 lets the first target sit on route point 0. The strict comparison also
        // refuses two targets on the same point.
        var last = -1;
        foreach (var t in targets)
        {
            Assert.True(t.PointIndex > last, $"level {level}: target {t.ObjectName} is out of order");
            // Points are at most one spacing apart, so a target tied to its nearest point lies
            // within half a spacing of it; 0.01 allows for rounding.
            Assert.True(Vector3.Distance(t.Position, layout.RoutePoints[t.PointIndex]) < CityMetrics.PointSpacing * 0.5f + 0.01f);
            last = t.PointIndex;
        }
        Assert.Equal(RouteTargetKind.Parking, targets[^1].Kind);
        Assert.Equal("parking", targets[^1].ObjectName);
        // The parking target uses the final route point, so the route ends where the bus has to
        // park.
        Assert.Equal(layout.RoutePoints.Length - 1, targets[^1].PointIndex);
        Assert.Single(targets, t => t.Kind == RouteTargetKind.Parking);
        Assert.Equal(targets.Length, targets.Select(t => t.ObjectName).Distinct().Count());
        if (level >= 2)
        {
            Assert.Contains(targets, t => t.Kind == RouteTargetKind.DropOffStop);
            Assert.Contains(targets, t => t.Kind == RouteTargetKind.PickUpStop);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_timer_leaves_a_good_driver_a_margin(int level)
    {
        var layout = ShippedLevels.Layout(level);
        // With an estimate of 100 s, for example, the timer has to exceed 135 s.
        Assert.True(layout.Description.Timer > layout.EstimatedSeconds * 1.35f,
            $"level {level}: timer {layout.Description.Timer} s against an estimate of {layout.EstimatedSeconds:0} s");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Water_and_buildings_stay_clear_of_the_route(int level)
    {
        var layout = ShippedLevels.Layout(level);
        var scenery = SceneryBuilder.Build(layout);
        foreach (var p in layout.RoutePoints)
        {
            foreach (var w in layout.Water)
                Assert.False(p.X > w.QuayMin.X - BusHalfWidth && p.X < w.QuayMax.X + BusHalfWidth && p.Z > w.QuayMin.Y - BusHalfWidth && p.Z < w.QuayMax.Y + BusHalfWidth,
                    $"level {level}: route point {p} runs along the quay of the water");
            foreach (var (centre, size) in scenery.Boxes)
            {
                var min = centre - size * 0.5f;
                var max = centre + size * 0.5f;
                // The ground, and what hangs high enough for the tallest bus to pass under (lamp arms).
                if (max.Y <= 0.01f || min.Y > 3.5f) continue;
                Assert.False(p.X > min.X - BusHalfWidth && p.X < max.X + BusHalfWidth && p.Z > min.Z - BusHalfWidth && p.Z < max.Z + BusHalfWidth,
                    $"level {level}: route point {p} runs into a solid box at {centre}");
            }
        }
        // The wide levels reach water: from level 6 on, levels with water keep it beside the route.
        if (layout.Water.Count > 0)
            Assert.Contains(layout.RoutePoints, p => layout.Water.Any(w => Near(w, p, 14f)));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Traffic_loops_are_closed_and_never_use_the_bus_lane(int level)
    {
        var layout = ShippedLevels.Layout(level);
        Assert.NotEmpty(layout.Traffic);
        // At most one car drives one way: out of a depot bay to a kerbside spot.
        Assert.InRange(layout.Traffic.Count(t => !t.Loop), 0, 1);
        foreach (var car in layout.Traffic)
        {
            var last = car.Loop ? car.Points.Length : car.Points.Length - 1;
            for (var i = 0; i < last; i++)
            {
                var p = car.Points[i];
                var next = car.Points[(i + 1) % car.Points.Length];
                Assert.InRange(Vector3.Distance(p, next), 0.05f, CityMetrics.PointSpacing + 0.01f);
                // A kerbside spot a car pulls into has room for the car, not for the bus (tested with the parked
                // cars), and so has the depot's bay a car leaves from.
                if (!car.WaitAt.Contains(i) && !InDepot(layout, p)) Assert.True(OnRoad(layout, p), $"level {level}: traffic point {p} is off the streets");
                var dir = Vector3.Normalize(next - p);
                for (var k = 0; k + 1 < layout.RoutePoints.Length; k++)
                {
                    var q = layout.RoutePoints[k];
                    if (Vector3.Distance(p, q) > 2f) continue;
                    var routeDir = Vector3.Normalize(layout.RoutePoints[k + 1] - q);
                    Assert.True(Vector3.Dot(dir, routeDir) < 0.5f, $"level {level}: a car drives in the bus's lane at {p}");
                }
            }
        }
    }

    [Fact]
    public void Levels_get_harder()
    {
        var layouts = Enumerable.Range(1, ShippedLevels.Count).Select(ShippedLevels.Layout).ToList();
        for (var i = 1; i < layouts.Count; i++)
        {
            Assert.True(layouts[i].Description.ParkingWidth <= layouts[i - 1].Description.ParkingWidth, $"level {i + 1} parks wider than level {i}");
            // The cars that circle (the one that leaves the depot in some levels parks soon after).
            Assert.True(layouts[i].Traffic.Count(t => t.Loop) >= layouts[i - 1].Traffic.Count(t => t.Loop), $"level {i + 1} has less traffic than level {i}");
        }
        var first = layouts[0];
        var last = layouts[^1];
        Assert.True(last.RouteLength > 3f * first.RouteLength);
        Assert.True(last.Stops.Count >= 6);
        Assert.True(last.Description.Timer / last.EstimatedSeconds < first.Description.Timer / first.EstimatedSeconds);
        Assert.Empty(layouts.Take(5).SelectMany(l => l.Water));
        Assert.True(layouts.Skip(5).Count(l => l.Water.Count > 0) >= 5);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_committed_scene_is_what_the_description_gives(int level)
    {
        var layout = ShippedLevels.Layout(level);
        // The callback tells the writer whether an asset exists among the app's files, so the
        // expected text can depend on those files as well as on the description.
        var expected = LevelSceneWriter.Write(level, $"GameMain/Levels/Level {level}.txt", layout, t => File.Exists(AppFiles.PathOf("Assets/" + t)));
        var committed = AppFiles.Read($"Assets/GameMain/Scenes/Level {level}.scene");
        // The texts must be identical, so any change to a description, the layout code or the
        // writer's format requires the scenes to be generated again.
        Assert.True(expected == committed, $"Level {level}.scene is out of date: run dotnet run --project tools/CityForge");
    }

    private static bool InDepot(CityLayout layout, Vector3 p) =>
        Vector3.Dot(p - CityMetrics.Node(layout.Depot.Column, layout.Depot.Row), layout.Depot.Heading.Vector()) > CityMetrics.RoadHalfWidth;

    /// <summary>
    /// Tests the quay rectangle grown by distance on each side. The grown shape keeps square
    /// corners, so a point diagonally off a corner can pass although it is further away than
    /// distance.
    /// </summary>
    private static bool Near(WaterBody w, Vector3 p, float distance) =>
        p.X > w.QuayMin.X - distance && p.X < w.QuayMax.X + distance && p.Z > w.QuayMin.Y - distance && p.Z < w.QuayMax.Y + distance;

    // On the carriageway: not on any block, quay or edge strip (with room for the bus), and inside the grid or the depot.
    internal static bool OnRoad(CityLayout layout, Vector3 p)
    {
        var half = CityMetrics.BlockHalf;
        for (var c = 0; c < layout.Columns; c++)
        {
            for (var r = 0; r < layout.Rows; r++)
            {
                var centre = CityMetrics.CellCentre(c, r);
                // The distance is negative inside a block, so this one comparison rejects points
                // on the block as well as points too close to its kerb. It runs before the depot
                // check, so the depot lane must keep clear of blocks too.
                if (RoundedRectDistance(p.X - centre.X, p.Z - centre.Z, half, CityMetrics.CornerRadius) < BusHalfWidth) return false;
            }
        }
        var w = layout.Columns * CityMetrics.BlockPitch;
        var h = layout.Rows * CityMetrics.BlockPitch;
        // The outer streets are centred on the grid's border lines, so half a road extends beyond
        // them; subtracting the bus's half width keeps its outer side on the carriageway.
        var edge = CityMetrics.RoadHalfWidth - BusHalfWidth;
        if (p.X >= -edge && p.X <= w + edge && p.Z >= -edge && p.Z <= h + edge) return true;
        // Beyond the edge only the depot's lane counts.
        var d = layout.Depot;
        var node = CityMetrics.Node(d.Column, d.Row);
        // The offset from the depot's node is split into a part along the depot's heading and a
        // part to its right, so one test serves all headings.
        var along = Vector3.Dot(p - node, d.Heading.Vector());
        var across = Vector3.Dot(p - node, d.Heading.RightVector());
        // The point may go no further than the far end of the bay and must stay within 0.5 of the
        // lane's centre line.
        return along <= CityMetrics.BayStart + d.BayLength && MathF.Abs(across - CityMetrics.LaneOffset) < 0.5f;
    }

    // Distance from a point (relative to the centre) to a square of half side `half` with corners rounded by `radius`; negative inside.
    private static float RoundedRectDistance(float x, float z, float half, float radius)
    {
        // The square is shrunk by the radius, the distance to that smaller square is taken, and
        // the radius is subtracted again. With half 10 and radius 2, the point (13, 0) gives qx 5
        // and qz -8, so 5 - 2 = 3 outside; the centre gives -8 - 2 = -10; the square's own corner
        // (10, 10) gives 2.83 - 2 = 0.83, outside because the corner is rounded.
        var qx = MathF.Abs(x) - (half - radius);
        var qz = MathF.Abs(z) - (half - radius);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qz, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qz), 0f) - radius;
    }
}
