/*
 * Checks how contacts are reported and how restitution sets the bounce, by running small scenes
 * and reading what was recorded. Each test owns a TestEngine, fills it through PhysicsScene and
 * advances it in whole physics steps. Where contacts matter, a PhysicsProbe is attached before the
 * touch happens, since it records calls as they arrive, and the assertions then read its log. The
 * bounce test needs no probe and samples the ball's height instead.
 */
using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void A_box_dropped_on_a_body_reports_one_contact_to_each_side_with_the_other_side_and_the_impact()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var crate = PhysicsScene.DynamicBox(t, "crate", new Vector3(0, 0.5f, 0), mass: 5f, size: new Vector3(2, 1, 2));
        var crateProbe = crate.Owner.AddComponent<PhysicsProbe>();
        t.Seconds(1f);
        Assert.Equal(["hit:ground"], crateProbe.Log.Events);
        // Both lists are emptied after the crate has settled, so the ground contact drops out and
        // Collisions[0] below is the hit by the falling box.
        crateProbe.Log.Events.Clear();
        crateProbe.Collisions.Clear();

        var falling = PhysicsScene.DynamicBox(t, "falling", new Vector3(0, 3, 0));
        var fallingProbe = falling.Owner.AddComponent<PhysicsProbe>();
        t.Seconds(3f);

        Assert.Equal(["hit:crate"], fallingProbe.Log.Events);
        Assert.Equal(["hit:falling"], crateProbe.Log.Events);

        var (onFalling, _) = fallingProbe.Collisions[0];
        Assert.Same(crate.GetComponent<BoxCollider>(), onFalling.Collider);
        Assert.Same(crate, onFalling.Body);
        Assert.Same(crate.Owner, onFalling.Other);
        // Pushed up by the crate, hitting it at about sqrt(2 g h) with h = 1.5 m.
        Assert.True(onFalling.Normal.Y > 0.99f, $"normal {onFalling.Normal}");
        // The velocity is seen from the receiver: the box comes down, so its own report is
        // negative in Y. sqrt(2 × 9.81 × 1.5) is about 5.4 m/s, inside the range.
        Assert.InRange(onFalling.RelativeVelocity.Y, -5.8f, -5f);
        Assert.InRange(onFalling.Point.Y, 0.9f, 1.1f);

        var (onCrate, _) = crateProbe.Collisions[0];
        Assert.Same(falling, onCrate.Body);
        Assert.True(onCrate.Normal.Y < -0.99f);
        Assert.Equal(-onFalling.RelativeVelocity, onCrate.RelativeVelocity);
        Assert.Equal(onFalling.Point, onCrate.Point);
    }

    [Fact]
    public void A_contact_on_a_child_collider_reaches_the_child_and_the_body_object_once()
    {
        using var t = new TestEngine();
        var ground = PhysicsScene.Ground(t);
        var groundProbe = ground.Owner.AddComponent<PhysicsProbe>();

        var bus = t.Engine.CreateObject("bus");
        bus.Transform.Position = new Vector3(0, 2, 0);
        bus.AddComponent<RigidBody>().Mass = 10f;
        var busProbe = bus.AddComponent<PhysicsProbe>();
        // Two wheel boxes: each is its own collider pair with the ground.
        foreach (var x in new[] { -1f, 1f })
        {
            // The float -1f formats as "-1", which gives the names wheel-1 and wheel1 looked up
            // below.
            var wheel = t.Engine.CreateObject($"wheel{x}", bus.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, -0.5f, 0);
            wheel.AddComponent<BoxCollider>();
            wheel.AddComponent<PhysicsProbe>();
        }

        t.Seconds(3f);
        // The bus has no collider of its own, so both entries come from its wheels, one per wheel,
        // while each wheel hears just its own contact.
        Assert.Equal(["hit:ground", "hit:ground"], busProbe.Log.Events);
        Assert.Equal(["hit:ground"], bus.FindChild("wheel-1")!.GetComponent<PhysicsProbe>()!.Log.Events);
        Assert.Equal(["hit:ground"], bus.FindChild("wheel1")!.GetComponent<PhysicsProbe>()!.Log.Events);
        Assert.Equal(2, groundProbe.Log.Events.Count);
        Assert.All(groundProbe.Collisions, c => Assert.Same(bus.GetComponent<RigidBody>(), c.Copy.Body));
    }

    [Fact]
    public void Per_collider_material_decides_the_bounce()
    {
        static float Rebound(float restitution)
        {
            using var t = new TestEngine();
            PhysicsScene.Ground(t).Restitution = 0f;
            var ball = t.Engine.CreateObject("ball");
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>().Restitution = restitution;
            var best = 0f;
            // The ball must be past its first impact before sampling starts, or the maximum would
            // pick up the drop itself. Falling 1.5 m takes about 0.55 s, so 0.6 s is just enough.
            t.Seconds(0.6f);
            for (var i = 0; i < 40; i++)
            {
                t.Steps(1);
                best = MathF.Max(best, ball.Transform.Position.Y);
            }
            return best;
        }

        Assert.True(Rebound(0f) < 0.6f);
        // With a 0.5 m radius, restitution 0.8 lifts the ball 0.8² × 1.5 = 0.96 m, to about 1.46.
        // Averaging with the ground's 0 would give 0.4 and a peak near 0.74, which fails here.
        Assert.True(Rebound(0.8f) > 1.2f);
    }

    [Fact]
    public void A_collider_switched_off_and_on_while_touching_reports_a_new_contact()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 0.5f, 0));
        var probe = box.Owner.AddComponent<PhysicsProbe>();
        t.Seconds(1f);
        Assert.Equal(["hit:ground"], probe.Log.Events);

        // Off and on between two steps: the old contact must not count as still going.
        var collider = box.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        collider.Enabled = true;
        t.Steps(3);
        // A contact that simply goes on adds no second entry, so the repeated label shows that the
        // toggle ended the old one.
        Assert.Equal(["hit:ground", "hit:ground"], probe.Log.Events);
    }
}
