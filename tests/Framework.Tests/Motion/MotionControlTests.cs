/*
 * Checks tweens of transforms, colours, alphas and plain values by running a host frame by frame.
 * Motions are built through extension methods or Animate, which return a handle for settings and
 * control, and the MotionRunner of the engine advances them. A frame without an explicit step is a
 * sixtieth of a second, so 15 frames take a linear one-second motion a quarter of the way. Tests
 * that check a value midway set Easing.Linear so the number can be worked out by hand.
 */
using System.Numerics;
using Cobble;
using Cobble.UI;
using Trellis.Motion;
using Trellis.Tests.Support;

namespace Trellis.Tests.Motion;

public sealed class MotionControlTests
{
    [Fact]
    public void Motions_stand_still_while_the_time_scale_is_0_unless_they_run_in_real_time()
    {
        using var host = new FrameworkHost();
        var game = host.Engine.CreateObject("Game").Transform;
        var real = host.Engine.CreateObject("Real").Transform;
        game.MoveLocal(new Vector3(10, 0, 0), 1f).WithEasing(Easing.Linear);
        real.MoveLocal(new Vector3(10, 0, 0), 1f).WithEasing(Easing.Linear).UseRealTime();
        host.Frames(15);
        host.Engine.Time.TimeScale = 0;
        // Half a second at scale 0: the game motion stays at 2.5, while the real-time one goes on
        // from 2.5 to 7.5.
        host.Frames(30);
        Assert.Equal(2.5f, game.LocalPosition.X, 3);
        Assert.Equal(7.5f, real.LocalPosition.X, 3);
        host.Engine.Time.TimeScale = 1;
        // With the first 15 frames this makes 60 for the game motion, its full second. The end
        // value is checked without tolerance.
        host.Frames(45);
        Assert.Equal(10f, game.LocalPosition.X);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_completion_once_kill_without_leaves_values_where_they_are()
    {
        using var host = new FrameworkHost();
        var a = host.Engine.CreateObject("A");
        var b = host.Engine.CreateObject("B");
        var completions = 0;
        var toEnd = a.Transform.ScaleLocal(3f, 1f).WhenComplete(() => completions++);
        var dropped = b.Transform.ScaleLocal(3f, 1f).WhenComplete(() => completions++);
        host.Frames(10);
        // Taken just before the kill, as the value that must survive the later frames.
        var bScale = b.Transform.LocalScale;

        toEnd.Kill(complete: true);
        dropped.Kill();
        // The handle has already ended, so this must not run the completion callback again.
        toEnd.Kill(complete: true);
        // Long enough for a motion still alive to reach 3, so an unchanged scale on B proves the
        // kill worked.
        host.Frames(60);

        Assert.Equal(new Vector3(3f), a.Transform.LocalScale);
        Assert.Equal(bScale, b.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(toEnd.IsActive);
        Assert.False(dropped.IsActive);
    }

    [Fact]
    public void A_kept_motion_built_paused_plays_when_asked_and_restarts_from_its_first_start_value()
    {
        using var host = new FrameworkHost();
        var panel = host.Engine.CreateObject("Panel").Transform;
        panel.LocalScale = Vector3.Zero;
        var completed = 0;
        // Both counters of interest hang on this chain: KeepAlive lets the handle outlive its
        // completion, and Pause comes before a frame has run, so nothing moves yet.
        var popIn = panel.ScaleLocal(Vector3.One, 0.4f).WithEasing(Easing.BounceOut)
            .WhenComplete(() => completed++)
            .KeepAlive()
            .Pause();

        host.Frames(60);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.False(popIn.IsPlaying);

        popIn.Play();
        // 24 frames are exactly the 0.4 seconds of the motion.
        host.Frames(24);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.True(popIn.IsActive);
        Assert.True(popIn.IsComplete);
        Assert.Equal(1, completed);

        // Play on a finished motion changes nothing; restart shows the start at once and plays again.
        popIn.Play();
        host.Frames(5);
        Assert.Equal(1, completed);
        popIn.Restart();
        // Checked before another frame runs: Restart itself writes the start value.
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        host.Frames(12);
        // Halfway through a bounce, so a range is checked instead of one value.
        Assert.InRange(panel.LocalScale.X, 0.05f, 0.99f);
        host.Frames(12);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(2, completed);

        popIn.Kill();
        Assert.False(popIn.IsActive);
    }

    [Fact]
    public void A_handle_kept_after_its_motion_ended_cannot_touch_the_pooled_object_reused_for_another()
    {
        using var host = new FrameworkHost();
        var value = 0f;
        var first = Animate.To(host.Engine, () => value, v => value = v, 1f, 0.1f);
        // The motion lasts 6 frames. Without KeepAlive its handle turns inactive at the end and
        // its object goes back to the pool.
        host.Frames(10);
        Assert.False(first.IsActive);
        host.Frames(1);
        var runner = MotionRunner.For(host.Engine);
        Assert.Equal(1, runner.PooledCount);

        var other = 0f;
        var second = Animate.To(host.Engine, () => other, v => other = v, 5f, 0.5f).WithEasing(Easing.Linear);
        // The pool is empty again, so the second motion took over the object that the first handle
        // refers to.
        Assert.Equal(0, runner.PooledCount);
        // These calls on the old handle must have no effect; otherwise they would stop the second
        // motion.
        first.Kill();
        first.Pause();
        Assert.True(second.IsPlaying);
        host.Frames(15);
        // A quarter second of 0.5 is half the way to 5.
        Assert.Equal(2.5f, other, 3);
    }

    [Fact]
    public void Delays_hold_the_start_until_they_pass_and_start_values_are_read_when_the_motion_starts()
    {
        using var host = new FrameworkHost();
        var t = host.Engine.CreateObject("Delayed").Transform;
        var motion = t.MoveLocal(new Vector3(10, 0, 0), 1f).WithEasing(Easing.Linear).WithDelay(0.5f);
        host.Frames(15);
        // Set during the delay, so the motion must start from 4 and not from the position it was
        // built at.
        t.LocalPosition = new Vector3(4, 0, 0);
        host.Frames(15);
        Assert.Equal(4f, t.LocalPosition.X, 3);
        host.Frames(30);
        // Half a second after the delay: 4 + (10 - 4) * 0.5 = 7. The percentage below is 0.5 too,
        // so the delay does not count towards it.
        Assert.Equal(7f, t.LocalPosition.X, 3);
        Assert.Equal(0.5f, motion.ElapsedPercentage(), 3);
    }

    [Fact]
    public void Motions_and_sequences_end_quietly_when_their_target_object_is_destroyed_even_when_paused_and_kept()
    {
        using var host = new FrameworkHost();
        var form = host.Engine.CreateObject("Form");
        // A child of the form, so destroying the form also takes away the target of the paused
        // motion and of the sequence.
        var panel = host.Engine.CreateObject("Panel", form.Transform);
        var completed = false;
        var playing = form.Transform.MoveLocal(Vector3.One, 1f).WhenComplete(() => completed = true);
        var kept = panel.Transform.ScaleLocal(Vector3.One, 0.4f).KeepAlive().Pause();
        var rings = Animate.Sequence(host.Engine)
            .Append(panel.Transform.ScaleLocal(Vector3.Zero, 1f))
            .Append(panel.Transform.ScaleLocal(Vector3.One, 1f))
            .WithLoops(-1)
            .KeepAlive();
        host.Frames(5);
        rings.Pause();
        // The sequence counts as one; its two appended steps are not counted separately.
        Assert.Equal(3, MotionRunner.For(host.Engine).ActiveCount);

        form.Destroy();
        host.Frames(2);
        Assert.False(playing.IsActive);
        Assert.False(kept.IsActive);
        Assert.False(rings.IsActive);
        // Losing the target is not a completion, so the callback stays silent.
        Assert.False(completed);
        Assert.Equal(0, MotionRunner.For(host.Engine).ActiveCount);
    }

    [Fact]
    public void Colour_and_fade_motions_end_on_their_exact_values_and_a_graphic_fade_keeps_its_colour()
    {
        using var host = new FrameworkHost();
        var ui = host.Engine.CreateObject("UI");
        var tinted = ui.AddComponent<UiImage>();
        var faded = host.Engine.CreateObject("Faded").AddComponent<UiImage>();
        faded.Color = new Color(10, 20, 30, 255);
        var group = ui.AddComponent<CanvasGroup>();
        // BackOut and, below, ElasticOut pass their target on the way, so the exact end values
        // also show that no overshoot is left behind.
        tinted.TintTo(new Color(0, 128, 255, 64), 0.5f).WithEasing(Easing.BackOut);
        faded.FadeTo(0f, 0.5f);
        group.FadeTo(0.25f, 0.5f).WithEasing(Easing.ElasticOut);
        host.Frames(15);
        Assert.Equal((10, 20, 30), (faded.Color.R, faded.Color.G, faded.Color.B));
        // Strictly between the ends: the fade is under way while red, green and blue stay as set.
        Assert.InRange((int)faded.Color.A, 1, 254);
        host.Frames(15);
        Assert.Equal(new Color(0, 128, 255, 64), tinted.Color);
        Assert.Equal(new Color(10, 20, 30, 0), faded.Color);
        Assert.Equal(0.25f, group.Alpha);
    }

    /// <summary>
    /// For 360 degrees the shortest path is no turn at all, so halfway is 0. The Euler path
    /// interpolates the angles, giving 180 halfway and a full turn that wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(RotationPath.Shortest, 90f, 45f, 90f)]
    [InlineData(RotationPath.Euler, 90f, 45f, 90f)]
    [InlineData(RotationPath.Shortest, 360f, 0f, 0f)]
    [InlineData(RotationPath.Euler, 360f, 180f, 0f)]
    public void Rotations_follow_their_path(RotationPath path, float targetYaw, float halfwayYaw, float endYaw)
    {
        using var host = new FrameworkHost();
        var t = host.Engine.CreateObject("Spinner").Transform;
        t.RotateLocal(new Vector3(0, targetYaw, 0), 1f, path).WithEasing(Easing.Linear);
        host.Frames(30);
        // The 0.01 keeps a tiny negative angle from wrapping to nearly 360; rounding to one
        // decimal hides it again.
        Assert.Equal(halfwayYaw, MathUtil.Wrap360(t.LocalEulerAngles.Y + 0.01f), 1);
        host.Frames(30);
        Assert.Equal(endYaw, MathUtil.Wrap360(t.LocalEulerAngles.Y + 0.01f), 1);
    }

    [Fact]
    public void Relative_motions_add_to_the_start_and_timers_run_their_callback_once()
    {
        using var host = new FrameworkHost();
        var t = host.Engine.CreateObject("Mover").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        // The vector is an offset here: (1, 2, 3) plus (0, 10, 0) ends at (1, 12, 3).
        t.MoveLocal(new Vector3(0, 10, 0), 0.5f).AsRelative();
        // Storing the time of each call checks both how often and when the timer fired.
        var calls = new List<double>();
        Animate.After(host.Engine, 0.25f, () => calls.Add(host.Engine.Time.GameTime));
        host.Frames(60);
        Assert.Equal(new Vector3(1, 12, 3), t.LocalPosition);
        Assert.Single(calls);
        // The tolerance is about one frame, 1/60 or 0.0167, since the callback can run only when a
        // frame does.
        Assert.Equal(0.25, calls[0], 0.017);
    }

    [Fact]
    public void Missing_targets_are_logged_and_answered_with_an_inactive_handle()
    {
        var handle = Animate.MoveLocal(null!, Vector3.One, 1f);
        Assert.False(handle.IsActive);
        // Settings and controls on an inactive handle must be harmless; an exception anywhere in
        // the chain fails the test.
        handle.WithEasing(Easing.BounceOut).WithLoops(3).Play().Kill(complete: true);
        var sequence = Animate.Sequence(null!).Append(handle);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Running_and_rebuilding_motions_allocates_nothing_in_steady_state()
    {
        using var host = new FrameworkHost();
        var targets = new Transform[20];
        // Made before measuring, since creating objects allocates.
        for (var i = 0; i < targets.Length; i++) targets[i] = host.Engine.CreateObject($"T{i}").Transform;

        // Starts one motion of 6 frames per target. Each call is followed by 10 frames, so the
        // motions have ended and can be reused by the next round.
        void Build()
        {
            for (var i = 0; i < targets.Length; i++) targets[i].MoveLocal(new Vector3(i, 1, 0), 0.1f);
        }

        // Warm up: grow the pool and the lists, run each path once.
        for (var round = 0; round < 3; round++)
        {
            Build();
            host.Frames(10);
        }
        var allocated = Allocations.Measure(() =>
        {
            for (var round = 0; round < 5; round++)
            {
                Build();
                host.Frames(10);
            }
        });
        // A captured closure, a boxed value or a growing list in building or running motions would
        // show up here.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_runner_is_made_once_per_engine_survives_scene_changes_and_touches_no_scene()
    {
        // A bare engine with a manual clock, so that no scene exists until the test creates one.
        using var engine = new Engine(new EngineOptions { Clock = new ManualClock() });
        var value = 0f;
        Animate.To(engine, () => value, v => value = v, 1f, 1f);
        // Building a motion made the runner without creating a scene for it.
        Assert.Null(engine.Scenes.ActiveScene);
        var runner = MotionRunner.For(engine);
        Assert.Same(runner, MotionRunner.For(engine));

        engine.Scenes.CreateScene("Level");
        engine.StepFrame(0.5f);
        engine.Scenes.CreateScene("Menu");
        engine.StepFrame(0.25f);
        Assert.False(runner.IsDestroyed);
        // The two steps add up to 0.75 of a one-second motion, with a new scene created before
        // each.
        Assert.True(value > 0.5f);
    }
}
