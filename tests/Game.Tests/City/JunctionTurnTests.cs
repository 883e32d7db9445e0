using System.Numerics;
using Cobble;
using TesselGame.Tests.Flow;

namespace TesselGame.Tests.City;

/// <summary>
/// Every bus takes the junctions of the shipped levels at a human's pace: from the middle of its lane, at
/// 15 km/h at most, driven as a first-time player drives (late, on keys), a right turn and a left turn at each
/// shape of junction the levels have (a crossing, a T at the edge of the grid, a corner of the grid) keep all
/// wheels on the carriageway and the bus clear of kerbside props and buildings.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class JunctionTurnTests
{
    /// <summary>A turn somewhere in the shipped levels: level, node, heading in and out, what the node is.</summary>
    public sealed record Turn(int Level, int Column, int Row, Heading In, Heading Out, string Shape);

    public static IEnumerable<object[]> Cases()
    {
        foreach (var turn in Shapes())
            for (var bus = 1; bus <= 4; bus++)
                yield return [bus, turn.Shape + (turn.Out == turn.In.TurnRight() ? ", right" : ", left")];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_turn_from_the_lane_at_15_kmh_stays_on_the_road(int bus, string shape)
    {
        var turn = Shapes().Single(t => t.Shape + (t.Out == t.In.TurnRight() ? ", right" : ", left") == shape);
        var node = CityMetrics.Node(turn.Column, turn.Row);
        var lane = CityMetrics.LaneOffset;
        var line = new DrivingLine();
        line.Add(node - turn.In.Vector() * 40f + turn.In.RightVector() * lane);
        line.Through(node, turn.In, turn.Out);
        var end = node + turn.Out.Vector() * 40f + turn.Out.RightVector() * lane;
        line.StraightTo(end);
        var points = line.Points.ToArray();

        using var rig = new CityDriveRig(turn.Level, bus, points[0] + turn.In.Vector() * 4f, turn.In.Vector());
        var route = rig.Engine.CreateObject("turn").AddComponent<RoutePath>();
        route.Points = points;
        route.Targets = [new RouteTarget { Kind = RouteTargetKind.Parking, Position = end, PointIndex = points.Length - 1, ObjectName = "end" }];
        var driver = rig.Bus.Owner.AddComponent<Autopilot>();
        driver.Route = route;
        driver.Skill = DriverSkill.Novice;
        rig.Engine.StepFrame(EngineTime.DefaultPhysicsStep);
        driver.CruiseSpeedKmh = 15f;

        var worst = float.MaxValue;
        var fastest = 0f;
        var arrived = rig.Until(() => Vector3.Distance(rig.Bus.Transform.Position, end) < 4f && MathF.Abs(rig.Bus.ForwardSpeed) < 0.3f, 60f, () =>
        {
            foreach (var wheel in rig.WheelPositions()) worst = MathF.Min(worst, Carriageway.Clearance(rig.Layout, wheel));
            fastest = MathF.Max(fastest, rig.Bus.ForwardSpeed * 3.6f);
        });

        Assert.True(arrived, $"bus {bus} did not come out of the {shape} turn at level {turn.Level}: it is at {rig.Bus.Transform.Position}");
        Assert.True(rig.Contacts.Hits.Count == 0, $"bus {bus} hit {string.Join(", ", rig.Contacts.Hits.Select(h => $"{h.Name} at {h.Point}"))}");
        // A wheel's centre at least a tyre's half width off the kerb.
        Assert.True(worst > 0.2f, $"bus {bus}: a wheel came within {worst:0.00} m of the kerb (negative: over it)");
        Assert.InRange(fastest, 8f, 16f);
    }

    // The first right and left turn at each shape of node in the shipped levels.
    private static List<Turn> Shapes()
    {
        var found = new List<Turn>();
        for (var level = 1; level <= ShippedLevels.Count; level++)
        {
            var layout = ShippedLevels.Layout(level);
            var nodes = layout.RouteNodes;
            for (var i = 1; i + 1 < nodes.Count; i++)
            {
                var inHeading = Direction(nodes[i - 1], nodes[i]);
                var outHeading = Direction(nodes[i], nodes[i + 1]);
                if (inHeading == outHeading) continue;
                var (c, r) = nodes[i];
                var degree = 0;
                for (var h = Heading.North; h <= Heading.West; h++)
                    if (layout.HasStreet(StreetKey.From(c, r, h))) degree++;
                var shape = degree switch { 4 => "crossing", 3 => "T junction", _ => "corner" };
                var right = outHeading == inHeading.TurnRight();
                if (found.Any(t => t.Shape == shape && (t.Out == t.In.TurnRight()) == right)) continue;
                found.Add(new Turn(level, c, r, inHeading, outHeading, shape));
            }
        }
        return found;
    }

    private static Heading Direction((int Column, int Row) a, (int Column, int Row) b) =>
        b.Column > a.Column ? Heading.East : b.Column < a.Column ? Heading.West : b.Row > a.Row ? Heading.South : Heading.North;
}
