/*
 * Runs one busy scene twice in separate engines and demands the same trigger calls and the same
 * final poses down to the last bit. Simulate builds the scene, drives it with inputs computed from
 * the loop counters and returns plain lists that outlive its engine. Anything random or
 * clock-based added there would break the comparison.
 */
using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A small pile-up: boxes and spheres thrown at a kinematic wall and each other, with a trigger in the way.</summary>
    private static (List<Vector3> Poses, List<string> Calls) Simulate()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var wall = PhysicsScene.DynamicBox(t, "wall", new Vector3(0, 1, 6), size: new Vector3(8, 2, 0.5f));
        wall.IsKinematic = true;
        var zone = PhysicsScene.StaticBox(t, "zone", new Vector3(0, 1, 3), new Vector3(6, 2, 1), trigger: true);
        var probe = zone.Owner.AddComponent<PhysicsProbe>();
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 12; i++)
        {
            // The division is on integers, so bodies stack in three layers of four. For i = 7: x =
            // 1.5, y = 0.6 + 1 × 1.1 = 1.7, z = -1.7 and mass 2.
            var body = PhysicsScene.DynamicBox(t, $"b{i}", new Vector3(i % 4 - 1.5f, 0.6f + i / 4 * 1.1f, -2 + i % 3 * 0.3f), mass: 1 + i % 3);
            // Odd bodies swap their box for a sphere, so both shapes take part in the pile-up.
            if (i % 2 == 1)
            {
                body.GetComponent<BoxCollider>()!.Enabled = false;
                body.Owner.AddComponent<SphereCollider>();
            }
            body.Velocity = new Vector3(0.3f * (i % 5) - 0.6f, 1f, 6f + i % 4);
            body.AngularVelocity = new Vector3(i % 3, 0, 1);
            bodies.Add(body);
        }

        for (var frame = 0; frame < 150; frame++)
        {
            wall.Transform.Position = new Vector3(MathF.Sin(frame * 0.05f), 1, 6);
            bodies[frame % bodies.Count].AddForce(new Vector3(0, 0, 40));
            // Uneven frame lengths, as in a real run: physics still steps in fixed steps.
            t.Engine.StepFrame(frame % 3 == 0 ? 0.013f : 0.021f);
        }

        var poses = new List<Vector3>();
        foreach (var b in bodies)
        {
            poses.Add(b.Transform.Position);
            var q = b.Transform.Rotation;
            poses.Add(new Vector3(q.X, q.Y, q.Z));
        }
        return (poses, probe.Log.Events);
    }

    [Fact]
    public void Two_engines_fed_the_same_inputs_end_with_bit_identical_poses()
    {
        var first = Simulate();
        var second = Simulate();
        // Two empty logs would also be equal, so this makes sure the trigger was really reached.
        Assert.NotEmpty(first.Calls);
        Assert.Equal(first.Calls, second.Calls);
        Assert.Equal(first.Poses.Count, second.Poses.Count);
        for (var i = 0; i < first.Poses.Count; i++)
        {
            // Comparing the bits allows no tolerance and even tells 0 from -0, which a float
            // comparison treats as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(first.Poses[i].X), BitConverter.SingleToInt32Bits(second.Poses[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(first.Poses[i].Y), BitConverter.SingleToInt32Bits(second.Poses[i].Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(first.Poses[i].Z), BitConverter.SingleToInt32Bits(second.Poses[i].Z));
        }
    }
}
