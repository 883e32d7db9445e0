/*
 * Checks that physics shapes match their collider settings and transforms, both when first built
 * and after objects are scaled, moved, reparented or cloned. The theory builds a shape by name and
 * measures it from outside with rays; the other tests change a running scene, step it so the
 * change reaches the simulation, and then look at ray hits, attached bodies and mass centres.
 */
using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

public sealed class ColliderShapeTests
{
    /// <summary>
    /// Each row pairs a shape name with the expected reach from the object's origin along +X, +Y
    /// and +Z. The name is also the key that Build switches on, so the texts must match; an unknown
    /// one would build a capsule.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "box 1x2x3 scaled 2 on x", new Vector3(1f, 1f, 1.5f) },
        { "box lifted by its centre", new Vector3(0.5f, 0.75f, 0.5f) },
        { "box 1x1x3 turned 90 on y", new Vector3(1.5f, 0.5f, 0.5f) },
        { "box 1x1x3 on a child turned 90 of a body turned 90", new Vector3(0.5f, 0.5f, 1.5f) },
        { "sphere 0.5 scaled 3 on y", new Vector3(1.5f, 1.5f, 1.5f) },
        { "capsule along y", new Vector3(0.5f, 1.5f, 0.5f) },
        { "capsule along x", new Vector3(1.5f, 0.5f, 0.5f) },
        { "capsule along z scaled 2 on x", new Vector3(1f, 1f, 1.5f) },
    };

    private static void Build(SceneObject o, string shape)
    {
        switch (shape)
        {
            case "box 1x2x3 scaled 2 on x":
                // Scale multiplies size: 1 × 2 wide, 2 high and 3 deep give half sizes of 1, 1 and
                // 1.5.
                o.Transform.LocalScale = new Vector3(2, 1, 1);
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 3);
                break;
            case "box lifted by its centre":
                // The size keeps its default; a half height of 0.5 above a centre at 0.25 puts the
                // top at 0.75.
                o.AddComponent<BoxCollider>().Center = new Vector3(0, 0.25f, 0);
                break;
            case "box 1x1x3 turned 90 on y":
                // A quarter turn about Y swings the 3 m side from Z to X, so the reach becomes 1.5
                // on X and 0.5 on Z.
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2);
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 3);
                break;
            case "box 1x1x3 on a child turned 90 of a body turned 90":
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2);
                o.AddComponent<RigidBody>().IsKinematic = true;
                var part = o.Engine.CreateObject("part", o.Transform);
                // The two quarter turns add up to a half turn, which brings the long side back to
                // Z. Leaving out either rotation would put it on X.
                part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2);
                part.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 3);
                break;
            case "sphere 0.5 scaled 3 on y":
                o.Transform.LocalScale = new Vector3(1, 3, 1);
                // A sphere stays round under uneven scale and takes the largest factor: 0.5 × 3
                // gives 1.5 on all three axes.
                o.AddComponent<SphereCollider>();
                break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                // Height includes the round ends, so 3 m reaches 1.5 each way along the capsule's
                // axis, while the default radius gives 0.5 across it.
                capsule.Height = 3f;
                capsule.Axis = shape.Contains("along x", StringComparison.Ordinal) ? CapsuleAxis.X
                    : shape.Contains("along z", StringComparison.Ordinal) ? CapsuleAxis.Z : CapsuleAxis.Y;
                // X lies across this capsule's Z axis, so the scale doubles the radius from 0.5 to
                // 1 and leaves the half length at 1.5.
                if (shape.EndsWith("scaled 2 on x", StringComparison.Ordinal)) o.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Colliders_have_the_extent_their_settings_and_the_object_scale_give(string shape, Vector3 extent)
    {
        using var t = new TestEngine();
        Build(t.Engine.CreateObject(shape), shape);
        // No step runs between building and casting, so queries have to see new colliders without
        // one.
        var physics = t.Engine.Physics;
        // Rays towards the object's origin along each axis: 10 m minus the hit distance is the extent.
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), -Axis.X, 20f, out var x));
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Axis.Y, 20f, out var y));
        Assert.True(physics.Raycast(new Vector3(0, 0, 10), -Axis.Z, 20f, out var z));
        Assert.Equal(extent.X, 10f - x.Distance, 3);
        Assert.Equal(extent.Y, 10f - y.Distance, 3);
        Assert.Equal(extent.Z, 10f - z.Distance, 3);
    }

    [Fact]
    public void Static_geometry_follows_its_transform_when_game_code_moves_it()
    {
        using var t = new TestEngine();
        var barrier = PhysicsScene.StaticBox(t, "barrier", Vector3.Zero, Vector3.One);
        t.Steps(1);
        barrier.Transform.Position = new Vector3(5, 0, 0);
        t.Steps(1);
        var physics = t.Engine.Physics;
        // A hit here would mean the shape had stayed at its old place.
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Axis.Y, 20f, out _));
        Assert.True(physics.Raycast(new Vector3(5, 10, 0), -Axis.Y, 20f, out var hit));
        Assert.Same(barrier, hit.Collider);
    }

    [Fact]
    public void A_collider_moved_under_a_body_joins_it_and_moved_out_becomes_static_again()
    {
        using var t = new TestEngine();
        // Without gravity the body stays at the origin, so the positions and mass centres below
        // are exact.
        t.Engine.Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.DynamicBox(t, "body", Vector3.Zero);
        var plate = PhysicsScene.StaticBox(t, "plate", new Vector3(0, 3, 0), Vector3.One);
        t.Steps(1);
        Assert.Null(plate.AttachedBody);

        // The plate keeps its world position at y 3; with the body's own box at 0 and equal
        // weights, the mass centre becomes (0 + 3) / 2 = 1.5.
        plate.Transform.SetParent(body.Transform);
        t.Steps(1);
        Assert.Same(body, plate.AttachedBody);
        // The new part shifts the mass centre half way up.
        Assert.Equal(1.5f, body.CenterOfMass.Y, 3);

        // Moving the part inside the body moves its shape.
        plate.Transform.LocalPosition = new Vector3(4, 0, 0);
        t.Steps(1);
        // The plate was above x 0 before, so a hit at x 4 proves that the shape followed the local
        // move.
        Assert.True(t.Engine.Physics.Raycast(new Vector3(4, 10, 0), -Axis.Y, 20f, out var hit));
        Assert.Same(plate, hit.Collider);

        // Leaving the body must undo both effects: the attachment is cleared and the mass centre
        // returns to 0.
        plate.Transform.SetParent(null);
        t.Steps(1);
        Assert.Null(plate.AttachedBody);
        Assert.Equal(0f, body.CenterOfMass.Y, 3);
    }

    [Fact]
    public void A_cloned_body_gets_its_own_simulation_state()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var original = PhysicsScene.DynamicBox(t, "car", new Vector3(0, 0.5f, 0));
        t.Steps(5);
        // The copy starts 3 m to the side and well above the ground, so it has to fall by itself
        // while the original rests.
        var copy = original.Owner.Clone(new Vector3(3, 4, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        var copyBox = copy.GetComponent<BoxCollider>()!;
        // A clone that copied the reference would still point at the original's body.
        Assert.NotSame(original.GetComponent<BoxCollider>()!.AttachedBody, copyBox.AttachedBody);

        t.Seconds(2f);
        // A box with a half height of 0.5 rests near y 0.5; the range leaves room for it to sink
        // slightly into the ground.
        Assert.InRange(copy.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(original.Transform.Position.Y, 0.47f, 0.51f);
        Assert.Equal(3f, copy.Transform.Position.X, 2);
        Assert.Equal(0f, original.Transform.Position.X, 2);
        // Destroying the copy must not take the original's shape out of the simulation, so the ray
        // over x 0 still has to find it.
        copy.Owner.Destroy();
        t.Steps(1);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Axis.Y, 20f, out var hit));
        Assert.Same(original, hit.Body);
    }
}
