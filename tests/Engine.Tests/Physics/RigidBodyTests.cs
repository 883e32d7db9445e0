/*
 * Tests rigid bodies through the whole engine: falling and resting, kinematic and teleported
 * bodies, forces and spin, mass centre, drag, sleep, and bodies or objects switched off and on.
 * Each test builds its own TestEngine and places boxes with PhysicsScene, then advances time with
 * Steps or Seconds, which run one physics step of 0.02 s per frame. Expected values are worked out
 * by hand from mass, size and time, with tolerances for stepping and contact. Tests of pure motion
 * turn gravity off so that nothing else changes the velocity.
 */
using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

public sealed class RigidBodyTests
{
    [Fact]
    public void A_box_falls_under_gravity_and_comes_to_rest_on_the_ground()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 5, 0));

        // Free fall first: 0.5 s from rest drops about g t² / 2 = 1.23 m.
        t.Seconds(0.5f);
        Assert.InRange(box.Transform.Position.Y, 5f - 1.35f, 5f - 1.1f);
        // 0.5 s at 9.81 m/s² gives about -4.9 m/s.
        Assert.InRange(box.Velocity.Y, -5.1f, -4.7f);

        t.Seconds(3f);
        var rest = box.Transform.Position;
        // The centre of a unit box rests half a metre up; the range lets it sink a few centimetres
        // into the ground.
        Assert.InRange(rest.Y, 0.47f, 0.51f);
        Assert.InRange(MathF.Abs(rest.X) + MathF.Abs(rest.Z), 0f, 0.01f);

        t.Seconds(2f);
        Assert.InRange(Vector3.Distance(rest, box.Transform.Position), 0f, 0.005f);
        Assert.True(box.Speed < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_impacts_follows_its_transform_and_falls_once_dynamic_again()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var platform = PhysicsScene.DynamicBox(t, "platform", new Vector3(0, 3, 0), mass: 1f, size: new Vector3(2, 0.5f, 2));
        platform.IsKinematic = true;
        // It should come to rest at 3 + 0.25 + 0.5 = 3.75: platform centre plus the half heights
        // of platform and hammer. At 50 times the platform's mass it would carry a dynamic one
        // down with it.
        var hammer = PhysicsScene.DynamicBox(t, "hammer", new Vector3(0, 6, 0), mass: 50f);
        hammer.Velocity = new Vector3(0, -10, 0);

        t.Seconds(1f);
        Assert.Equal(new Vector3(0, 3, 0), platform.Transform.Position);
        Assert.Equal(Vector3.Zero, platform.Velocity);
        // The heavy box landed on the platform instead of pushing it away.
        Assert.InRange(hammer.Transform.Position.Y, 3.7f, 3.8f);

        // Game code moves a kinematic body by its transform; setting a velocity is ignored.
        platform.Transform.Position = new Vector3(0, 4, 0);
        platform.Velocity = new Vector3(5, 0, 0);
        t.Steps(1);
        // Had the velocity been taken, one step at 5 m/s would have moved the centre 0.1 m along
        // X.
        Assert.Equal(new Vector3(0, 4, 0), platform.WorldCenterOfMass);

        platform.IsKinematic = false;
        t.Seconds(0.5f);
        // Free fall from 4 for 0.5 s ends near 2.8, well below the limit.
        Assert.True(platform.Transform.Position.Y < 3.2f, $"platform at {platform.Transform.Position}");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        using var t = new TestEngine();
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 10, 0));
        t.Steps(5);
        box.Transform.Position = new Vector3(30, 50, 0);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, 1f);
        t.Steps(1);

        var p = box.Transform.Position;
        Assert.Equal(30f, p.X, 3);
        // Six steps of falling add up to about 1.2 m/s, so the step after the move lowers the box
        // by some 0.024 m at most.
        Assert.InRange(p.Y, 49.9f, 50f);
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.CreateFromAxisAngle(Axis.Y, 1f)) > 0.9999f);
    }

    [Theory]
    // A 4 m rod along X, floating asleep: moved, turned a quarter about the vertical, or both at once.
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_body_placed_by_its_transform_collides_and_spins_as_one_made_there(bool move, bool turn)
    {
        using var t = new TestEngine();
        var size = new Vector3(4f, 0.2f, 0.2f);
        var rod = PhysicsScene.DynamicBox(t, "rod", new Vector3(0, 1, 0), size: size);
        rod.UseGravity = false;
        // Without gravity or contacts the rod is at rest, and three seconds are enough for it to
        // fall asleep. The placement has to take effect on a sleeping body too.
        t.Seconds(3f);
        Assert.True(rod.IsSleeping);
        var position = move ? new Vector3(10, 1, 5) : new Vector3(0, 1, 0);
        var rotation = turn ? Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2f) : Quaternion.Identity;
        rod.Transform.SetPositionAndRotation(position, rotation);
        // Built at the target pose from the start, as the measure for the moved rod. It sits 5 m
        // higher, so the two do not touch and the ray below, which starts 2 m above the rod,
        // begins beneath it.
        var reference = PhysicsScene.DynamicBox(t, "reference", position + new Vector3(0, 5, 0), size: size);
        reference.UseGravity = false;
        reference.Transform.Rotation = rotation;
        t.Steps(1);

        // The rod's bounds are where it now lies: a ray down near one end of it hits, one where it lay misses.
        var end = Vector3.Transform(new Vector3(1.8f, 0, 0), rotation);
        // The rod reaches 2 m from its centre, so 1.8 is just inside the end. After the quarter
        // turn that point lies at (0, 0, -1.8) from the centre, where a rod still lying along X
        // would be missed.
        Assert.True(t.Engine.Physics.Raycast(position + end + new Vector3(0, 2, 0), -Axis.Y, 2.5f, out var hit));
        Assert.Equal("rod", hit.Collider.Name);
        // The rod covered (1.8, 1, 0) before the move, and this ray passes through that point on
        // its way from 3 down to 0.5.
        if (move) Assert.False(t.Engine.Physics.Raycast(new Vector3(1.8f, 3, 0), -Axis.Y, 2.5f, out _));

        // The same kick about the vertical and about the rod's own length turns both bodies alike.
        foreach (var body in new[] { rod, reference })
        {
            // For 1 kg the inertia is about 0.007 along the rod and 1.34 across it. Inertia left
            // in the old orientation would therefore give a plainly different spin after a turn.
            body.AddTorque(new Vector3(0.02f, 0.05f, 0.01f), ForceMode.Impulse);
        }
        t.Steps(1);
        var spin = rod.AngularVelocity;
        var expected = reference.AngularVelocity;
        Assert.True(Vector3.Distance(spin, expected) < 1e-3f * MathF.Max(1f, expected.Length()), $"spin {spin}, expected {expected}");
    }

    /// <summary>Pushes its body in its physics-step hook, once.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        public ForceMode Mode;
        public Vector3 VelocityAfterFirstStep;
        private int _steps;

        protected override void OnPhysicsStep()
        {
            var body = GetComponent<RigidBody>()!;
            // Read on the second call, before anything else is added: the first step is over by
            // then, so the velocity is the whole effect of the one push.
            if (_steps == 1) VelocityAfterFirstStep = body.Velocity;
            if (_steps++ == 0) body.AddForce(Force, Mode);
        }
    }

    /// <summary>
    /// Expected speeds for a push of 10 on 2 kg over 0.02 s: Force divides by mass and counts the
    /// time, 0.1; Acceleration counts only the time, 0.2; Impulse only the mass, 5; VelocityChange
    /// neither, 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * 0.02f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Forces_added_in_the_physics_step_act_in_that_step(ForceMode mode, float expectedSpeed)
    {
        using var t = new TestEngine();
        t.Engine.Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.DynamicBox(t, "box", Vector3.Zero, mass: 2f);
        body.AngularDrag = 0f;
        var pusher = body.Owner.AddComponent<Pusher>();
        pusher.Force = new Vector3(10, 0, 0);
        pusher.Mode = mode;

        // Two steps, because the hook records the result of the first one at the start of the
        // second.
        t.Steps(2);
        Assert.Equal(expectedSpeed, pusher.VelocityAfterFirstStep.X, 4);
        Assert.Equal(0f, pusher.VelocityAfterFirstStep.Y, 5);
    }

    [Fact]
    public void A_force_off_the_mass_centre_also_spins_the_body_and_point_velocity_includes_the_spin()
    {
        using var t = new TestEngine();
        t.Engine.Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.DynamicBox(t, "box", Vector3.Zero, mass: 6f, size: new Vector3(1, 1, 1));
        t.Steps(1);

        // Unit cube of 6 kg: inertia 1 about every axis, so a 1 N·s impulse 0.5 m off centre gives 0.5 rad/s.
        body.AddForceAtPosition(new Vector3(0, 0, -1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.Equal(-1f / 6f, body.Velocity.Z, 4);
        // The angular impulse is offset × impulse: (0.5, 0, 0) × (0, 0, -1) = (0, 0.5, 0), hence a
        // positive turn about Y. Impulses show in the velocities at once, without a step.
        Assert.Equal(0.5f, body.AngularVelocity.Y, 3);

        var tip = new Vector3(0.5f, 0, 0);
        // The spin adds (0, 0.5, 0) × (0.5, 0, 0) = (0, 0, -0.25) at the tip, which makes about
        // -0.417 with the body's own -0.167.
        Assert.Equal(body.Velocity.Z - 0.5f * 0.5f, body.GetPointVelocity(tip).Z, 3);

        // Four times the inertia about Y: the same angular impulse gives a quarter of the spin.
        body.AngularVelocity = Vector3.Zero;
        body.InertiaScale = new Vector3(1, 4, 1);
        t.Steps(1);
        body.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        Assert.Equal(0.25f, body.AngularVelocity.Y, 3);
    }

    [Fact]
    public void The_body_turns_about_its_mass_centre_whether_computed_from_colliders_or_set()
    {
        using var t = new TestEngine();
        t.Engine.Physics.Gravity = Vector3.Zero;

        // Two equal boxes 2 m apart on child objects: the computed centre lies between them.
        var pair = t.Engine.CreateObject("pair");
        var body = pair.AddComponent<RigidBody>();
        body.AngularDrag = 0f;
        // The parts sit at x = 1 and x = 3 with equal mass, so the centre is at x = 2, away from
        // the origin of the parent, which has no collider itself.
        foreach (var x in new[] { 1f, 3f })
        {
            var part = t.Engine.CreateObject($"part{x}", pair.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        body.AngularVelocity = new Vector3(0, 2, 0);
        t.Steps(1);
        Assert.Equal(new Vector3(2, 0, 0), body.CenterOfMass);
        t.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), body.WorldCenterOfMass) < 1e-3f);
        // The origin swung round the centre instead of staying put.
        Assert.Equal(2f, Vector3.Distance(pair.Transform.Position, body.WorldCenterOfMass), 3);

        // A centre set by hand moves the pivot; the transform keeps its meaning.
        body.AngularVelocity = Vector3.Zero;
        // Back to the start pose with the spin stopped, so the expected positions below can be
        // given in plain world coordinates.
        pair.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        body.CenterOfMass = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 2, 0);
        t.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), body.WorldCenterOfMass) < 1e-3f);
        Assert.Equal(1f, Vector3.Distance(pair.Transform.Position, new Vector3(1, 0, 0)), 3);
    }

    [Fact]
    public void Drag_slows_a_body_by_the_per_second_factor()
    {
        using var t = new TestEngine();
        t.Engine.Physics.Gravity = Vector3.Zero;
        var body = PhysicsScene.DynamicBox(t, "box", Vector3.Zero);
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);
        t.Seconds(1f);
        // Speed falls by e^(-drag · seconds), here from 10 to about 3.68 after one second.
        Assert.Equal(10f * MathF.Exp(-1f), body.Velocity.X, 2);
    }

    [Fact]
    public void Colliders_on_children_and_scaled_objects_shape_the_body()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);

        // A 2 × 2 × 2 box by scale, carried 1 m below the body's origin by a child object.
        var body = t.Engine.CreateObject("body");
        body.Transform.Position = new Vector3(0, 4, 0);
        var rb = body.AddComponent<RigidBody>();
        var foot = t.Engine.CreateObject("foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = foot.AddComponent<BoxCollider>();

        // The box bottom starts at 4 - 1 - 1 = 2 m and lands after about 0.64 s, which leaves over
        // two seconds to settle.
        t.Seconds(3f);
        // The collider on the child finds the body on its parent.
        Assert.Same(rb, box.AttachedBody);
        // Box bottom on the ground: centre at 1, body origin 1 m above it.
        Assert.InRange(body.Transform.Position.Y, 1.97f, 2.01f);
        var (min, max) = box.GetWorldBounds();
        Assert.InRange(max.Y - min.Y, 1.99f, 2.05f);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_wakes_when_pushed()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 0.5f, 0));
        t.Seconds(3f);
        Assert.True(box.IsSleeping);
        // An unchanged version after five steps shows that a sleeping body's transform is not even
        // written, which is stricter than comparing positions.
        var version = box.Transform.Version;
        t.Steps(5);
        Assert.Equal(version, box.Transform.Version);

        box.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        // The push wakes the body at once, before the next step.
        Assert.False(box.IsSleeping);
        t.Steps(5);
        Assert.True(box.Transform.Position.Z > 0.1f);
    }

    [Fact]
    public void Switching_the_body_off_leaves_its_colliders_as_static_geometry()
    {
        using var t = new TestEngine();
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 5, 0));
        var collider = box.GetComponent<BoxCollider>()!;
        t.Steps(10);
        box.Enabled = false;
        // The collider is let go at once, without a step, yet stays registered and can still be
        // hit by rays.
        Assert.Null(collider.AttachedBody);
        Assert.True(collider.IsRegistered);
        var y = box.Transform.Position.Y;
        t.Steps(10);
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0, 20, 0), -Axis.Y, 50f, out var hit));
        Assert.Same(collider, hit.Collider);

        box.Enabled = true;
        Assert.Same(box, collider.AttachedBody);
        t.Steps(10);
        Assert.True(box.Transform.Position.Y < y - 0.2f);
    }

    [Fact]
    public void An_object_switched_off_leaves_the_world_and_comes_back_whole()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var physics = t.Engine.Physics;
        // Counts with the ground alone; the checks below compare against these.
        var (bodies, shapes) = (physics.BodyCount, physics.ShapeCount);

        // Collider added before the body: it starts as static geometry and is taken over.
        var car = t.Engine.CreateObject("car");
        car.Transform.Position = new Vector3(0, 3, 0);
        var box = car.AddComponent<BoxCollider>();
        var body = car.AddComponent<RigidBody>();
        var roof = t.Engine.CreateObject("roof", car.Transform);
        roof.Transform.LocalPosition = new Vector3(0, 1, 0);
        roof.AddComponent<SphereCollider>();
        Assert.Same(body, box.AttachedBody);
        // One body and two shapes more: the box that began as static geometry was taken over, not
        // counted a second time.
        Assert.Equal((bodies + 1, shapes + 2), (physics.BodyCount, physics.ShapeCount));

        t.Steps(10);
        car.SetActive(false);
        // Switching the object off takes body and shapes out at once, the roof on the child
        // included.
        Assert.Equal((bodies, shapes), (physics.BodyCount, physics.ShapeCount));
        var y = car.Transform.Position.Y;
        t.Steps(10);
        Assert.Equal(y, car.Transform.Position.Y);

        car.SetActive(true);
        Assert.Equal((bodies + 1, shapes + 2), (physics.BodyCount, physics.ShapeCount));
        Assert.Same(body, roof.GetComponent<SphereCollider>()!.AttachedBody);
        t.Seconds(3f);
        // The car's box has default size, so its centre rests near 0.5 just like a box that was
        // never switched off.
        Assert.InRange(car.Transform.Position.Y, 0.47f, 0.51f);

        car.Destroy();
        // The counts are compared after a step here, while SetActive is checked without one.
        t.Steps(1);
        Assert.Equal((bodies, shapes), (physics.BodyCount, physics.ShapeCount));
    }
}
