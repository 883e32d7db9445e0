/*
 * Checks that a kinematic body goes where game code puts its transform, pushes dynamic boxes when
 * moved step by step, and jumps without sweeping when moved far at once. Plank builds the body
 * together with a Mover, which stays idle until a test gives it a StepsLeft budget. Tests
 * therefore let the scene settle first, then set speed and budget and step on.
 */
using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

/// <summary>Kinematic bodies moved by game code every physics step, as traffic is.</summary>
public sealed class KinematicMotionTests
{
    /// <summary>Moves its kinematic body along +X and turns it about the vertical axis in its physics-step hook.</summary>
    private sealed class Mover : Component
    {
        public float Speed;
        public float TurnRate;
        public int StepsLeft;
        public int Steps;
        /// <summary>
        /// Rotation that the turn is measured from. A body that is already turned needs its current
        /// rotation here, or the first moving step would snap it back to identity.
        /// </summary>
        public Quaternion Start = Quaternion.Identity;

        protected override void OnPhysicsStep()
        {
            // With the budget used up the transform is not touched at all, which is how the body
            // stops.
            if (StepsLeft <= 0) return;
            StepsLeft--;
            Steps++;
            var dt = PhysicsScene.Step;
            // Position adds up step by step, while rotation is rebuilt from Start and the step
            // count, so rounding errors do not pile up in the quaternion.
            Transform.SetPositionAndRotation(
                Transform.Position + new Vector3(Speed * dt, 0, 0),
                Quaternion.CreateFromAxisAngle(Axis.Y, TurnRate * dt * Steps) * Start);
        }
    }

    private static (RigidBody Body, Mover Mover) Plank(TestEngine t, Vector3 position)
    {
        var body = PhysicsScene.DynamicBox(t, "plank", position, size: new Vector3(4, 1, 0.4f));
        body.IsKinematic = true;
        return (body, body.Owner.AddComponent<Mover>());
    }

    [Fact]
    public void A_kinematic_body_moved_every_step_is_where_its_transform_says_after_each_step_and_stays_there_when_it_stops()
    {
        using var t = new TestEngine();
        var (plank, mover) = Plank(t, new Vector3(0, 1, 0));
        t.Steps(2);
        mover.Speed = 6f;
        mover.TurnRate = MathF.PI / 2f; // a quarter turn a second
        mover.StepsLeft = 50;

        for (var i = 0; i < 50; i++)
        {
            t.Steps(1);
            Assert.InRange(Vector3.Distance(plank.WorldCenterOfMass, plank.Transform.Position), 0f, 1e-3f);
            // Moved by game code: no velocity of its own.
            Assert.Equal(Vector3.Zero, plank.Velocity);
        }
        var end = plank.Transform.Position;
        Assert.Equal(6f, end.X, 2);

        // Stopped: it stays, and the library's orientation is the quarter turn (the long side now along Z).
        t.Steps(20);
        Assert.Equal(end, plank.Transform.Position);
        Assert.InRange(Vector3.Distance(plank.WorldCenterOfMass, end), 0f, 1e-3f);
        var world = t.Engine.Physics;
        // After the quarter turn the plank reaches 2 m along Z but just 0.2 m along X, so a ray
        // 1.7 m off centre hits in Z and misses in X. The scene has no ground that could answer
        // instead.
        Assert.True(world.Raycast(end + new Vector3(0, 5, 1.7f), new Vector3(0, -1, 0), 10f, out _));
        Assert.False(world.Raycast(end + new Vector3(1.7f, 5, 0), new Vector3(0, -1, 0), 10f, out _));
    }

    [Fact]
    public void A_kinematic_body_driven_into_a_box_pushes_it_along_with_one_contact_call()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var (plank, mover) = Plank(t, new Vector3(-3, 0.5f, 0));
        plank.Owner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Y, MathF.PI / 2f);
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 0.5f, 0));
        var probe = box.Owner.AddComponent<PhysicsProbe>();
        t.Seconds(0.5f);

        // 3 m/s for 2 s: the plank's face goes from -2.8 to 3.2, so the box ends about 3.7.
        mover.Speed = 3f;
        mover.Start = plank.Owner.Transform.Rotation;
        // 2 s / 0.02 s is 100 steps. Rounding comes before the cast, because a quotient a hair
        // under 100 would be cut to 99.
        mover.StepsLeft = (int)MathF.Round(2f / PhysicsScene.Step);
        t.Seconds(2f);

        Assert.InRange(box.Transform.Position.X, 3.3f, 3.9f);
        Assert.Equal(1, probe.Count("hit:plank"));
    }

    [Fact]
    public void A_kinematic_body_moved_far_in_one_step_is_placed_there_without_sweeping_what_lies_between()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var (plank, _) = Plank(t, new Vector3(-10, 0.5f, 0));
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 0.5f, 0));
        var probe = box.Owner.AddComponent<PhysicsProbe>();
        t.Seconds(0.5f);

        plank.Owner.Transform.Position = new Vector3(10, 0.5f, 0);
        t.Steps(3);

        Assert.InRange(Vector3.Distance(plank.WorldCenterOfMass, new Vector3(10, 0.5f, 0)), 0f, 1e-4f);
        // The jump from -10 to 10 passes straight over the box at 0, so a swept move would have
        // shoved it or logged a hit.
        Assert.InRange(box.Transform.Position.X, -0.01f, 0.01f);
        Assert.Equal(0, probe.Count("hit:plank"));
    }
}
