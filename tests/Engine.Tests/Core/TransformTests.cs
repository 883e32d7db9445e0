/*
 * Checks how transforms combine local poses along a parent chain, how they keep or change those
 * poses when reparented, and how their Version counts record changes. Forward is -Z, and a yaw of
 * +90 degrees turns it to -X, which the expected vectors rely on. World poses are deliberately
 * read at some points and left unread at others, because a change above must reach descendants in
 * either state.
 */
using System.Numerics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, with the tolerance as an exclusive bound, since rotations leave small
    /// rounding errors in each component.
    /// </summary>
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
        // The local offset (0, 0, -1) is scaled to (0, 0, -2), turned by the yaw to (-2, 0, 0),
        // then moved by (10, 0, 0), giving (8, 0, 0).
        Near(new Vector3(8, 0, 0), child.Transform.Position);

        // By default detaching keeps the world pose, so the parent's scale of 2 has to move into
        // the child's own LocalScale.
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
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared; it nears 1 when the two agree, even if the angles came back in another form.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Rotate_in_self_space_spins_about_the_own_axis_and_look_at_faces_the_target()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("wheel");
        o.Transform.Rotate(Axis.Y, 90f, Space.World);
        // With no space given, the turn is about the object's own X axis, which leaves Right where
        // the yaw put it. About the world X axis, 2 degrees would shift Right by about 0.035, well
        // outside the 1e-3 tolerance.
        o.Transform.Rotate(Axis.X, 2f);
        Near(new Vector3(0, 0, -1), o.Transform.Right, 1e-3f);

        o.Transform.Position = new Vector3(1, 0, 1);
        // The target lies 10 units along +Z, so the object has to make a half turn from its
        // default forward while Up stays upright.
        o.Transform.LookAt(new Vector3(1, 0, 11));
        Near(new Vector3(0, 0, 1), o.Transform.Forward);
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

    [Theory]
    // Which transform of a root > middle > leaf chain changes (or moves to another parent), and how far each
    // one's change count moves: a change counts once on the changed transform and on everything below it.
    [InlineData("root", 1, 1, 1)]
    [InlineData("middle", 0, 1, 1)]
    [InlineData("leaf", 0, 0, 1)]
    [InlineData("middle to top", 0, 4, 4)]
    [InlineData("leaf to another parent", 0, 0, 4)]
    [InlineData("leaf away and back", 0, 0, 5)]
    [InlineData("root twice, then middle", 2, 3, 3)]
    public void Change_counts_follow_every_move_above_and_never_go_back_on_a_new_parent(string change, int rootMoves, int middleMoves, int leafMoves)
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("root").Transform;
        var middle = t.Engine.CreateObject("middle", root).Transform;
        var leaf = t.Engine.CreateObject("leaf", middle).Transform;
        // Stale and fresh world poses alike: read one world pose first.
        _ = leaf.Position;
        var other = t.Engine.CreateObject("other").Transform;
        // Unequal numbers of writes set the counts of the two possible parents apart, so a leaf
        // count worked out from its current parent would jump or fall on reparenting and miss the
        // expected difference.
        for (var i = 0; i < 5; i++) other.LocalPosition = new Vector3(i, 0, 0);
        for (var i = 0; i < 7; i++) middle.LocalPosition = new Vector3(0, i, 0);
        var before = (root.Version, middle.Version, leaf.Version);

        switch (change)
        {
            case "root": root.LocalPosition = Vector3.One; break;
            case "middle": middle.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 30, 0)); break;
            case "leaf": leaf.LocalScale = new Vector3(2, 2, 2); break;
            // Keeping the world pose sets position, rotation and scale, then the parent itself changes.
            case "middle to top": middle.SetParent(null); break;
            // Three pose writes plus the parent change make 4.
            case "leaf to another parent": leaf.SetParent(other); break;
            // The first move costs 4 as above; the return skips the pose writes and adds only the
            // parent change, making 5.
            case "leaf away and back": leaf.SetParent(other); leaf.SetParent(middle, keepWorldPose: false); break;
            default:
                root.LocalPosition = Vector3.One;
                // Reading here makes the leaf's world pose fresh between the two root moves. The
                // counts must not depend on that: root moves 2, middle and leaf 2 + 1 = 3.
                _ = leaf.Position;
                root.LocalPosition = Vector3.Zero;
                middle.LocalPosition = Vector3.One;
                break;
        }

        Assert.Equal(rootMoves, root.Version - before.Item1);
        Assert.Equal(middleMoves, middle.Version - before.Item2);
        Assert.Equal(leafMoves, leaf.Version - before.Item3);
    }

    [Fact]
    public void A_move_above_refreshes_every_world_pose_below_whether_it_was_read_or_not()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("root").Transform;
        var middle = t.Engine.CreateObject("middle", root).Transform;
        var leaf = t.Engine.CreateObject("leaf", middle).Transform;
        leaf.LocalPosition = new Vector3(0, 0, -1);
        Near(new Vector3(0, 0, -1), leaf.Position);

        // Two moves of the root with nothing read between, then one of the middle.
        root.LocalPosition = new Vector3(5, 0, 0);
        root.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        // This read refreshes the middle while the leaf's pose is still out of date, so the next
        // move starts from a chain in mixed states.
        Near(new Vector3(5, 0, 0), middle.Position);
        middle.LocalPosition = new Vector3(0, 1, 0);
        // The middle now sits at (5, 1, 0), and the yaw turns the leaf's offset (0, 0, -1) into
        // (-1, 0, 0), giving (4, 1, 0).
        Near(new Vector3(4, 1, 0), leaf.Position);
        root.LocalPosition = new Vector3(-5, 0, 0);
        // The root's rotation is unchanged, so the leaf's x is -5 - 1 = -6.
        Near(new Vector3(-6, 1, 0), leaf.Position);
    }
}
