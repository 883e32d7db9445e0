/*
 * Checks rays and sphere casts against known geometry, including filters, cast length and changes
 * made between steps. Most tests share the Column fixture, whose unit boxes have their top faces
 * at 8.5, 5.5, 2.5 and 0.5, so expected distances follow by subtraction from the origin's height.
 * Column owns its engine and must be disposed. The mesh test builds its own scene and is the one
 * that steps the simulation.
 */
using System.Numerics;
using Cobble.Physics;
using Cobble.Rendering;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>A column of colliders under a downward ray: a trigger at y 8, a body's box at y 5, static boxes at y 2 and 0.</summary>
    private sealed class Column : IDisposable
    {
        public readonly TestEngine T = new();
        public readonly BoxCollider Trigger;
        public readonly RigidBody Body;
        public readonly BoxCollider Upper;
        public readonly BoxCollider Lower;

        public Column()
        {
            Trigger = PhysicsScene.StaticBox(T, "trigger", new Vector3(0, 8, 0), Vector3.One, trigger: true);
            Body = PhysicsScene.DynamicBox(T, "body", new Vector3(0, 5, 0));
            Body.IsKinematic = true;
            Upper = PhysicsScene.StaticBox(T, "upper", new Vector3(0, 2, 0), Vector3.One);
            // Puts this box on a layer of its own, so the mask ~(1 << 3) can leave it out and let
            // the ray go on to the lower one.
            Upper.Owner.Layer = 3;
            Lower = PhysicsScene.StaticBox(T, "lower", new Vector3(0, 0, 0), Vector3.One);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The ray starts at y 10, so each distance is 10 minus a top face: 5.5 gives 4.5 for the body,
    /// 2.5 gives 7.5 for the upper box. Each row removes or admits one more candidate.
    /// </summary>
    [Theory]
    [InlineData(false, false, PhysicsWorld.AllLayers, "body", 4.5f)]
    [InlineData(true, false, PhysicsWorld.AllLayers, "upper", 7.5f)]
    [InlineData(false, true, PhysicsWorld.AllLayers, "trigger", 1.5f)]
    [InlineData(true, false, ~(1 << 3), "lower", 9.5f)]
    public void A_ray_reports_the_nearest_collider_it_may_hit(bool ignoreBody, bool hitTriggers, int layers, string expected, float distance)
    {
        using var c = new Column();
        var origin = new Vector3(0, 10, 0);
        // The direction has length 2 on purpose: distances must still come back in metres, 4.5 and
        // not 2.25.
        Assert.True(c.T.Engine.Physics.Raycast(origin, new Vector3(0, -2, 0), 100f, out var hit,
            ignoreBody ? c.Body : null, hitTriggers, layers));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(origin.Y - distance, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.Equal(expected == "body" ? c.Body : null, hit.Body);
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_sees_collider_changes_at_once()
    {
        using var c = new Column();
        var physics = c.T.Engine.Physics;
        // The body's top is 4.5 m below the origin.
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Axis.Y, 4.4f, out _));
        // The trigger is just 1.5 m below the origin, yet the 4.4 m ray found nothing, so triggers
        // are passed over by default.
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Axis.Y, 4.6f, out _));

        // Added and removed between steps: queries do not wait for the next step.
        c.Body.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Axis.Y, 100f, out var hit));
        Assert.Equal("upper", hit.Collider.Name);
        var added = PhysicsScene.StaticBox(c.T, "added", new Vector3(0, 9, 0), Vector3.One);
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Axis.Y, 100f, out hit));
        Assert.Same(added, hit.Collider);
    }

    [Fact]
    public void A_sphere_cast_touches_what_a_thin_ray_would_miss()
    {
        using var c = new Column();
        var physics = c.T.Engine.Physics;
        // 0.2 m beside the upper box's edge: a ray falls past everything, a 0.5 m sphere clips the edge.
        var origin = new Vector3(0.7f, 3.2f, 0);
        Assert.False(physics.Raycast(origin, -Axis.Y, 10f, out _));
        Assert.True(physics.SphereCast(origin, 0.5f, -Axis.Y, 10f, out var hit));
        Assert.Same(c.Upper, hit.Collider);
        // Height of the sphere's centre above the box's top when it touches the edge 0.2 m to the
        // side: sqrt(0.25 - 0.04) = 0.458. The cast therefore travels 3.2 - 2.958 = 0.242 m.
        var rise = MathF.Sqrt(0.5f * 0.5f - 0.2f * 0.2f);
        Assert.Equal(3.2f - (2.5f + rise), hit.Distance, 3);
        Assert.Equal(2.5f, hit.Point.Y, 3);
        Assert.Equal(0.5f, hit.Point.X, 3);
        Assert.InRange(hit.Normal.Y, rise / 0.5f - 0.01f, rise / 0.5f + 0.01f);
    }

    [Fact]
    public void A_mesh_collider_carries_bodies_and_answers_rays()
    {
        using var t = new TestEngine();
        var mesh = new MeshData();
        mesh.Positions.AddRange([new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10)]);
        // Two triangles form the quad, both wound so that their right-hand normals point up.
        mesh.Indices.AddRange([0, 2, 1, 0, 3, 2]);
        var road = t.Engine.CreateObject("road");
        road.Transform.Position = new Vector3(0, 1, 0);
        road.Transform.LocalScale = new Vector3(2, 1, 2);
        road.AddComponent<MeshCollider>().Mesh = mesh;
        Assert.Equal(2, t.Engine.Physics.ShapeCount);

        // x = 15 lies outside the mesh's own ±10 but inside the ±20 it has after scaling, so the
        // box lands only if the scale is applied.
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(15, 4, 0));
        t.Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 1.47f, 1.51f);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(-15, 5, 5), -Axis.Y, 10f, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
    }
}
