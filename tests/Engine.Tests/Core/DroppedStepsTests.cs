using Cobble.Logging;
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

/// <summary>A machine that cannot keep up loses physics steps to the per-frame cap; the loop counts them and says so.</summary>
public sealed class DroppedStepsTests
{
    private static List<LogEntry> LoopWarnings(LogCapture log) =>
        log.Matching(LogLevel.Warning, "cannot keep up").Where(e => e.Channel == LogChannel.Loop).ToList();

    [Fact]
    public void Dropped_steps_are_counted_and_warned_at_most_every_fifteen_seconds_with_the_sum()
    {
        using var t = new TestEngine();
        using var log = new LogCapture(t.Engine);
        t.Engine.MaxPhysicsStepsPerFrame = 4;

        // 0.2 s asks for 10 steps of 0.02 s: 4 run, 6 are dropped.
        t.Engine.StepFrame(0.2f);
        Assert.Equal(new[] { 4, 6 }, new[] { t.Engine.LastFrame.PhysicsSteps, t.Engine.LastFrame.DroppedSteps });
        Assert.Equal(6, t.Engine.DroppedPhysicsSteps);
        Assert.Single(LoopWarnings(log));
        Assert.Contains("dropped 6 physics steps", LoopWarnings(log)[0].Message);

        // Two more slow frames soon after: counted, not yet warned.
        t.Engine.StepFrame(0.2f);
        t.Engine.StepFrame(0.2f);
        Assert.Equal(18, t.Engine.DroppedPhysicsSteps);
        Assert.Single(LoopWarnings(log));

        // Once 15 s of real time have passed the next warning carries the sum, even on frames that keep up.
        t.Run(15f, 0.02f);
        var warnings = LoopWarnings(log);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("dropped 12 physics steps", warnings[1].Message);
        Assert.Equal(0, t.Engine.LastFrame.DroppedSteps);
        Assert.Equal(18, t.Engine.DroppedPhysicsSteps);
    }

    [Fact]
    public void The_warning_survives_the_engine_channel_being_muted()
    {
        using var t = new TestEngine();
        using var log = new LogCapture(t.Engine);
        t.Engine.MaxPhysicsStepsPerFrame = 2;
        t.Engine.LogScope.EngineOutputEnabled = false;

        t.Engine.StepFrame(0.1f);

        Assert.Single(LoopWarnings(log));
    }

    [Fact]
    public void A_machine_that_keeps_up_drops_nothing_and_says_nothing()
    {
        using var t = new TestEngine();
        using var log = new LogCapture(t.Engine);

        t.Run(20f, 1f / 30f);
        t.Engine.StepFrame(0.3f); // 15 steps: under the default cap of 16

        Assert.Equal(0, t.Engine.DroppedPhysicsSteps);
        Assert.Empty(LoopWarnings(log));
    }
}
