using System.Numerics;
using Cobble.Physics;
using Cobble.Rendering;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

/// <summary>Dynamic bodies are drawn between their last two physics poses; the simulation never sees it.</summary>
public sealed class RenderInterpolationTests
{
    private const float Fast = 1f / 120f;

    /// <summary>Reads a body's transform while the frame is drawn.</summary>
    private sealed class DrawProbe(Transform watched) : IOverlay
    {
        public readonly List<Vector3> Drawn = [];
        public readonly List<Quaternion> DrawnRotations = [];
        public int OverlayOrder => 0;

        public void DrawOverlay(IGraphicsDevice graphics)
        {
            Drawn.Add(watched.Position);
            DrawnRotations.Add(watched.Rotation);
        }
    }

    /// <summary>A box gliding at 5 m/s along X and turning about Y, without gravity or ground.</summary>
    private static RigidBody Glider(TestEngine t)
    {
        var body = PhysicsScene.DynamicBox(t, "glider", Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.Velocity = new Vector3(5, 0, 0);
        body.AngularVelocity = new Vector3(0, 1, 0);
        // A child collider: the draw moves it with the body, which must not look like a change of shape.
        var fin = t.Engine.CreateObject("fin");
        fin.Transform.SetParent(body.Transform, keepWorldPose: false);
        fin.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        fin.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.5f, 0.2f);
        return body;
    }

    [Fact]
    public void Above_the_step_rate_a_moving_body_is_drawn_a_little_further_every_frame_and_the_transform_keeps_the_simulated_pose()
    {
        using var t = new TestEngine();
        var body = Glider(t);
        var probe = new DrawProbe(body.Transform);
        t.Engine.Rendering.AddOverlay(probe);
        t.Frames(13, Fast);

        var drawn = probe.Drawn.Skip(4).Select(p => p.X).ToArray();
        // Drawn as stepped, X would stand still for one frame of every 2.4; blended, it moves every frame,
        // by about 5 m/s × 1/120 s.
        for (var i = 1; i < drawn.Length; i++) Assert.InRange(drawn[i] - drawn[i - 1], 0.02f, 0.065f);

        // Outside the draw the transform holds the pose of the last step, exactly.
        var stepped = body.Transform.Position;
        var alpha = t.Engine.Time.PhysicsInterpolation;
        Assert.InRange(alpha, 0.01f, 0.99f);
        Assert.Equal(5.0 * t.Engine.Time.PhysicsTime, stepped.X, 3);
        Assert.True(body.InterpolatedPosition.X < stepped.X);
        Assert.Equal(probe.Drawn[^1], body.InterpolatedPosition);
        Assert.True(Quaternion.Dot(probe.DrawnRotations[^1], body.InterpolatedRotation) > 0.99999f);
    }

    [Fact]
    public void Drawing_between_steps_changes_nothing_in_the_simulation()
    {
        (Vector3, Quaternion, Vector3) Run(float frame)
        {
            using var t = new TestEngine();
            PhysicsScene.Ground(t);
            var body = Glider(t);
            body.Transform.Position = new Vector3(0, 3, 0);
            body.UseGravity = true;
            t.Engine.Rendering.AddOverlay(new DrawProbe(body.Transform));
            t.Frames((int)MathF.Round(1.5f / frame), frame);
            return (body.Transform.Position, body.Transform.Rotation, body.Velocity);
        }

        // 150 frames of 0.01 s, or 75 of 0.02 s: 75 steps each, blended draws in between in the first run only.
        Assert.Equal(Run(PhysicsScene.Step), Run(PhysicsScene.Step / 2f));
    }

    [Fact]
    public void A_body_moved_by_game_code_since_the_step_is_drawn_where_it_was_put_and_a_kinematic_body_as_it_stands()
    {
        using var t = new TestEngine();
        var body = Glider(t);
        var kinematic = PhysicsScene.DynamicBox(t, "lift", new Vector3(0, 5, 0));
        kinematic.IsKinematic = true;
        var probe = new DrawProbe(body.Transform);
        var lift = new DrawProbe(kinematic.Transform);
        t.Engine.Rendering.AddOverlay(probe);
        t.Engine.Rendering.AddOverlay(lift);
        t.Frames(5, Fast);

        body.Transform.Position = new Vector3(100, 0, 0);
        kinematic.Transform.Position = new Vector3(0, 6, 0);
        t.Frames(1, Fast);
        Assert.True(t.Engine.Time.PhysicsStepsThisFrame == 0 || probe.Drawn[^1].X > 100f);
        if (t.Engine.Time.PhysicsStepsThisFrame == 0) Assert.Equal(new Vector3(100, 0, 0), probe.Drawn[^1]);
        Assert.Equal(new Vector3(0, 6, 0), lift.Drawn[^1]);
        Assert.Equal(kinematic.Transform.Position, kinematic.InterpolatedPosition);
    }

    /// <summary>Moves its kinematic body 0.1 m along X, in the physics step or once a frame.</summary>
    private sealed class Conveyor : Component
    {
        public bool InStep = true;

        protected override void OnPhysicsStep()
        {
            if (InStep) Transform.Position += new Vector3(0.1f, 0, 0);
        }

        protected override void OnFrame()
        {
            if (!InStep) Transform.Position += new Vector3(0.05f, 0, 0);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_moved_by_its_step_code_is_drawn_between_steps_one_moved_each_frame_as_it_stands(bool inStep)
    {
        using var t = new TestEngine();
        var body = PhysicsScene.DynamicBox(t, "car", Vector3.Zero);
        body.IsKinematic = true;
        body.Owner.AddComponent<Conveyor>().InStep = inStep;
        var probe = new DrawProbe(body.Transform);
        t.Engine.Rendering.AddOverlay(probe);
        var after = new List<float>();
        for (var i = 0; i < 24; i++)
        {
            t.Engine.StepFrame(Fast);
            after.Add(body.Transform.Position.X);
        }

        var drawn = probe.Drawn.Select(p => p.X).ToArray();
        if (inStep)
        {
            // 0.1 m per 0.02 s step, blended: every frame a little further, never a frame standing still.
            for (var i = 6; i < drawn.Length; i++) Assert.InRange(drawn[i] - drawn[i - 1], 0.02f, 0.07f);
        }
        else
        {
            Assert.Equal(after, drawn);
        }
        // The body's own pose is never the blended one outside the draw.
        Assert.Equal(inStep ? 0.1f * (float)Math.Round(t.Engine.Time.PhysicsTime / 0.02) : 0.05f * 24, body.Transform.Position.X, 3);
    }

    [Fact]
    public void A_headless_run_that_draws_nothing_simulates_exactly_as_one_that_draws()
    {
        // The same scene twice above the step rate: a gliding, turning body with a child collider, a kinematic
        // conveyor pushing a box along the ground, and a box falling onto it.
        (Transform Glider, Transform Box, Transform Faller, Transform Conveyor) Scene(TestEngine t)
        {
            PhysicsScene.Ground(t);
            var glider = Glider(t);
            var conveyor = PhysicsScene.DynamicBox(t, "conveyor", new Vector3(-4, 0.5f, 3));
            conveyor.IsKinematic = true;
            conveyor.Owner.AddComponent<Conveyor>();
            var box = PhysicsScene.DynamicBox(t, "box", new Vector3(-2.9f, 0.5f, 3));
            var faller = PhysicsScene.DynamicBox(t, "faller", new Vector3(-2.9f, 3f, 3));
            return (glider.Transform, box.Transform, faller.Transform, conveyor.Transform);
        }

        using var drawing = new TestEngine();
        using var blind = new TestEngine();
        blind.Engine.Rendering.SkipWorldWhenHeadless = true;
        var a = Scene(drawing);
        var b = Scene(blind);
        for (var frame = 0; frame < 150; frame++)
        {
            drawing.Engine.StepFrame(Fast);
            blind.Engine.StepFrame(Fast);
            Assert.Equal(a.Glider.Position, b.Glider.Position);
            Assert.Equal(a.Glider.Rotation, b.Glider.Rotation);
            Assert.Equal(a.Box.Position, b.Box.Position);
            Assert.Equal(a.Faller.Position, b.Faller.Position);
            Assert.Equal(a.Conveyor.Position, b.Conveyor.Position);
        }
        // The conveyor got to the box and pushed it; the faller landed on it.
        Assert.True(a.Box.Position.X > -2f, $"box at {a.Box.Position}");
        Assert.True(a.Faller.Position.Y < 2f, $"faller at {a.Faller.Position}");
    }
}
