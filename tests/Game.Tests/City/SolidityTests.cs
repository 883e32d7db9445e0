using System.Numerics;
using Cobble;
using TesselGame.Tests.Flow;

namespace TesselGame.Tests.City;

/// <summary>
/// What looks solid is solid and what looks open is open: every kind of street furniture stops a bus driven
/// into it and stops the chase camera's pull-in, and nothing solid low enough to hit stands on the carriageway.
/// </summary>
[Collection(FlowCollection.Name)]
public sealed class SolidityTests
{
    [Theory]
    [InlineData(PropKind.Tree)]
    [InlineData(PropKind.Lamp)]
    [InlineData(PropKind.StopSign)]
    [InlineData(PropKind.Shelter)]
    [InlineData(PropKind.Railing)]
    [InlineData(PropKind.Bollard)]
    [InlineData(PropKind.DepotWall)]
    public void A_bus_driven_into_it_is_stopped_and_the_camera_cast_meets_it(PropKind kind)
    {
        var (level, prop, start, heading) = Approach(kind);
        using var rig = new CityDriveRig(level, 1, start, heading);
        var driver = rig.Bus.Owner.AddComponent<AimDriver>();
        driver.Target = prop;

        var deepest = float.MaxValue;
        var point = new Footprint(prop, Axis.Forward, 0.01f, 0.01f);
        rig.Until(() => false, 12f, () => deepest = MathF.Min(deepest, Footprint.Gap(Footprint.Of(rig.Bus), point)));

        // Met at the prop: within its own size of the point it stands at (a shelter is 5.8 m long).
        var reach = kind == PropKind.Shelter ? 3.2f : 1.6f;
        Assert.True(rig.Contacts.Hits.Any(h => h.Static && Flat(h.Point - prop) < reach),
            $"level {level}: the bus from {start} met no {kind} at {prop}; it hit {string.Join(", ", rig.Contacts.Hits.Select(h => $"{h.Name} at {h.Point}"))} and is at {rig.Bus.Transform.Position}");
        // The prop never got inside the bus's outline, and the bus stands against it.
        Assert.True(deepest > -0.35f, $"the {kind} at {prop} ended {-deepest:0.00} m inside the bus");
        Assert.True(MathF.Abs(rig.Bus.ForwardSpeed) < 0.5f, $"the bus still moves at {rig.Bus.ForwardSpeed:0.0} m/s");

        // The chase camera's sphere cast from the start towards the prop stops at it.
        var from = start + Axis.Up * 0.9f;
        var to = prop + Axis.Up * 0.9f;
        rig.Bus.Owner.SetActive(false);
        Assert.True(rig.Engine.Physics.SphereCast(from, 0.35f, to - from, Vector3.Distance(from, to) + 2f, out var hit), $"the cast towards the {kind} hit nothing");
        Assert.True(Flat(hit.Point - prop) < reach, $"the cast towards the {kind} at {prop} stopped at {hit.Point} ({hit.Collider.Owner.Name})");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Nothing_solid_within_a_bus_height_stands_on_the_carriageway_and_buildings_keep_off_the_kerb(int level)
    {
        var layout = ShippedLevels.Layout(level);
        var scenery = SceneryBuilder.Build(layout);
        foreach (var (centre, size) in scenery.Boxes)
        {
            var min = centre - size * 0.5f;
            var max = centre + size * 0.5f;
            if (max.Y <= 0.05f || min.Y > 3.5f || InDepot(layout, centre)) continue;
            // A building (tall and wide) keeps 2 m of pavement to the kerb, at the blocks' rounded corners too.
            var building = size.Y > 4f && size.X > 1f && size.Z > 1f;
            foreach (var corner in new[] { new Vector3(min.X, 0f, min.Z), new Vector3(max.X, 0f, min.Z), new Vector3(min.X, 0f, max.Z), new Vector3(max.X, 0f, max.Z), new Vector3(centre.X, 0f, centre.Z) })
                Assert.True(Carriageway.Clearance(layout, corner) < (building ? -2f : 0.05f), $"level {level}: a solid box at {centre} ({size}) reaches onto the road or too near it at {corner}");
        }
    }

    /// <summary>
    /// A prop of the kind close to a shipped level's route with open road between: the prop, and a place on the
    /// route 16 to 28 m before it from where it lies within 45 degrees of straight ahead.
    /// </summary>
    private static (int Level, Vector3 Prop, Vector3 Start, Vector3 Heading) Approach(PropKind kind)
    {
        for (var level = 1; level <= ShippedLevels.Count; level++)
        {
            var layout = ShippedLevels.Layout(level);
            var scenery = SceneryBuilder.Build(layout);
            var points = layout.RoutePoints;
            foreach (var (k, prop) in scenery.Props)
            {
                if (k != kind) continue;
                for (var i = 0; i + 1 < points.Length; i++)
                {
                    var q = points[i];
                    var distance = Flat(prop - q);
                    if (distance is < 16f or > 28f) continue;
                    var ahead = Vector3.Normalize(points[i + 1] - q);
                    var to = Vector3.Normalize(new Vector3(prop.X - q.X, 0f, prop.Z - q.Z));
                    if (Vector3.Dot(ahead, to) < MathF.Cos(MathF.PI / 4f)) continue;
                    if (Clear(scenery, q, prop)) return (level, prop, q, ahead);
                }
            }
        }
        throw new InvalidOperationException($"no {kind} near a route with open road before it");
    }

    // No other prop and no other solid box within reach of the line from the start to the prop.
    private static bool Clear(SceneryResult scenery, Vector3 from, Vector3 prop)
    {
        foreach (var (_, other) in scenery.Props)
            if (Flat(other - prop) > 2f && SegmentDistance(from, prop, other) < 2.5f) return false;
        foreach (var (centre, size) in scenery.Boxes)
        {
            if (centre.Y + size.Y * 0.5f <= 0.05f || centre.Y - size.Y * 0.5f > 3.5f) continue;
            if (Flat(centre - prop) < 2f + MathF.Max(size.X, size.Z) * 0.5f) continue;
            for (var s = 0f; s <= 1f; s += 0.05f)
            {
                var p = Vector3.Lerp(from, prop, s);
                if (MathF.Abs(p.X - centre.X) < size.X * 0.5f + 2f && MathF.Abs(p.Z - centre.Z) < size.Z * 0.5f + 2f) return false;
            }
        }
        return true;
    }

    private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(1e-4f, ab.LengthSquared()), 0f, 1f);
        return (ap - ab * t).Length();
    }

    private static bool InDepot(CityLayout layout, Vector3 p)
    {
        var d = layout.Depot;
        var along = Vector3.Dot(p - CityMetrics.Node(d.Column, d.Row), d.Heading.Vector());
        return along > CityMetrics.RoadHalfWidth && MathF.Abs(Vector3.Dot(p - CityMetrics.Node(d.Column, d.Row), d.Heading.RightVector())) < CityMetrics.BlockPitch;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
