/*
 * Checks when routines resume relative to physics steps, frames and drawing, how waits and nesting
 * behave, and what ends a routine. Each test starts an iterator on a Host component, steps the
 * engine and compares what the iterator wrote to a Recorder. The Host logs its own frame and step
 * hooks, which gives the first test marks to order the routine against.
 */
using System.Collections;
using Cobble.Tests.Support;

namespace Cobble.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        public Recorder Log = new();
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnPhysicsStep() => Log.Add("step");
    }

    private static IEnumerator EndOfFrameRoutine(Recorder log)
    {
        log.Add("start");
        yield return Wait.EndOfFrame;
        log.Add("end-of-frame");
    }

    [Fact]
    public void An_end_of_frame_routine_resumes_after_the_frame_is_drawn()
    {
        using var t = new TestEngine();
        var h = t.Add<Host>();
        // Runs the component's first frame beforehand, so the log cleared next holds a single
        // ordinary frame.
        t.Engine.StepFrame(0.02f);
        h.Log.Events.Clear();
        t.Engine.AfterDraw += () => h.Log.Add("draw");
        // StartRoutine runs the body up to its first yield straight away, which is why "start"
        // comes before "step".
        h.StartRoutine(EndOfFrameRoutine(h.Log));
        t.Engine.StepFrame(0.02f);
        Assert.Equal(["start", "step", "frame", "draw", "end-of-frame"], h.Log.Events);
    }

    private static IEnumerator Seconds(Recorder log, Engine e)
    {
        yield return Wait.Seconds(1f);
        log.Add($"after 1s at {e.Time.GameTime:0.00}");
        yield return Wait.PhysicsStep;
        log.Add("after step");
        // Yielding an iterator runs it to its end before this one goes on, so "nested done"
        // precedes "after nested".
        yield return Nested(log);
        log.Add("after nested");
    }

    private static IEnumerator Nested(Recorder log)
    {
        log.Add("nested");
        yield return null;
        log.Add("nested done");
    }

    [Fact]
    public void Game_second_waits_stand_still_while_paused_and_nested_routines_run_to_their_end()
    {
        using var t = new TestEngine();
        var h = t.Add<Host>();
        var log = new Recorder();
        h.StartRoutine(Seconds(log, t.Engine));
        t.Run(0.5f, 0.02f);
        t.Engine.Time.TimeScale = 0;
        t.Run(3f, 0.02f);
        Assert.Empty(log.Events);
        t.Engine.Time.TimeScale = 1;
        // Game time was 0.5 s when paused; 0.6 s more passes the 1 s mark and leaves about five
        // frames for the remaining yields.
        t.Run(0.6f, 0.02f);
        Assert.Equal(["after 1s at 1.00", "after step", "nested", "nested done", "after nested"], log.Events);
    }

    private static IEnumerator Forever(Recorder log)
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Stopping_all_routines_or_destroying_the_owner_ends_them()
    {
        using var t = new TestEngine();
        var h = t.Add<Host>();
        var log = new Recorder();
        h.StartRoutine(Forever(log));
        t.Frames(3);
        // One tick comes from StartRoutine itself and one from each of the three frames.
        Assert.Equal(4, log.Events.Count);
        h.StopAllRoutines();
        t.Frames(3);
        Assert.Equal(4, log.Events.Count);

        var r = h.StartRoutine(Forever(log));
        h.Owner.Destroy();
        t.Frames(3);
        Assert.True(r.IsDone);
        Assert.Equal(0, t.Engine.Routines.Count);
    }
}
