/*
 * Checks how frame lengths turn into game time and fixed 0.02 s physics steps. A StepCounter
 * counts both kinds of hook while the tests feed frames of chosen length, change the time scale or
 * simulate a stall.
 */
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class TimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public int Frames;
        protected override void OnPhysicsStep() => Steps++;
        protected override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.02f)]
    [InlineData(0.07f)]
    public void The_physics_step_runs_fifty_times_per_game_second_at_any_frame_rate(float frame)
    {
        using var t = new TestEngine();
        var c = t.Add<StepCounter>();
        t.Engine.StepFrame(frame); // first frame runs the first-frame hook
        // Drops the warm-up frame's steps from the count; 10 s of frames should then give 500.
        c.Steps = 0;
        var frames = (int)Math.Round(10f / frame);
        t.Frames(frames, frame);
        // One step either way is allowed for time carried between frames: 143 frames of 0.07 s
        // make 10.01 s, or 500.5 steps.
        Assert.InRange(c.Steps, 499, 501);
    }

    [Fact]
    public void A_long_frame_runs_several_steps_and_a_short_one_none()
    {
        using var t = new TestEngine();
        var c = t.Add<StepCounter>();
        t.Engine.StepFrame(0.005f);
        Assert.Equal(0, c.Steps);
        t.Engine.StepFrame(0.1f);
        // The unused 0.005 s carries over, so 0.105 s is available: five steps, with 0.005 s left.
        Assert.Equal(5, c.Steps);
        Assert.Equal(5, t.Engine.Time.PhysicsStepsThisFrame);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_physics_but_not_real_time()
    {
        using var t = new TestEngine();
        var c = t.Add<StepCounter>();
        t.Run(1f);
        var game = t.Engine.Time.GameTime;
        var steps = c.Steps;
        t.Engine.Time.TimeScale = 0;
        t.Run(2f);
        Assert.Equal(game, t.Engine.Time.GameTime);
        Assert.Equal(steps, c.Steps);
        Assert.Equal(0f, t.Engine.Time.DeltaTime);
        // Real time is the 1 s before the pause plus the 2 s during it.
        Assert.True(t.Engine.Time.UnscaledTime > 2.9);
        Assert.True(c.Frames > 100, "frames still run while paused");

        t.Engine.Time.TimeScale = 0.5f;
        t.Run(2f);
        // Two real seconds at half scale add one game second.
        Assert.InRange(t.Engine.Time.GameTime - game, 0.99, 1.01);
    }

    [Fact]
    public void A_stalled_frame_is_capped_so_it_does_not_run_a_long_catch_up()
    {
        using var t = new TestEngine();
        var c = t.Add<StepCounter>();
        t.Engine.StepFrame(5f);
        // Of the 5 s only about a third of a second enters game time, enough for 16 whole steps at
        // most.
        Assert.InRange(t.Engine.Time.GameTime, 0.33, 0.34);
        Assert.True(c.Steps <= t.Engine.MaxPhysicsStepsPerFrame);
    }
}
