/*
 * Checks transform maths: world poses under a parent, Euler conversion, rotation in self and world
 * space, LookAt, and the ban on parent cycles. Expected vectors are worked out by hand and
 * compared through Near, which allows for rounding.
 */
using System.Numerics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_a_rotated_and_scaled_parent()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Engine.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -1); // one unit ahead of the parent

        // Yaw +90 turns forward (-Z) towards -X.
        Near(new Vector3(-1, 0, 0), parent.Transform.Forward);
        // Scale 2 makes the local offset (0, 0, -2), the yaw turns it to (-2, 0, 0), and the
        // parent's position brings it to (8, 0, 0).
        Near(new Vector3(8, 0, 0), child.Transform.Position);

        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's local
        // scale.
        child.Transform.SetParent(null);
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares rotations, not angles, since different angle triples can mean the same
        // rotation. The absolute value is needed because q and -q are the same rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Rotate_in_self_space_spins_about_the_own_axis_and_look_at_faces_the_target()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("wheel");
        o.Transform.Rotate(Axis.Y, 90f, Space.World);
        o.Transform.Rotate(Axis.X, 2f);
        // The yaw takes Right to (0, 0, -1), and a turn about the object's own X leaves it there.
        // About the world X axis, 2 degrees would lift it by about 0.035, well over the tolerance.
        Near(new Vector3(0, 0, -1), o.Transform.Right, 1e-3f);

        o.Transform.Position = new Vector3(1, 0, 1);
        o.Transform.LookAt(new Vector3(1, 0, 11));
        Near(new Vector3(0, 0, 1), o.Transform.Forward);
        // LookAt replaces the earlier 2 degree tilt as well, so Up is vertical again.
        Near(Axis.Y, o.Transform.Up);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("a");
        var b = t.Engine.CreateObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
