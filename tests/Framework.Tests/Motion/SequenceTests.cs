/*
 * Checks motion sequences by stepping a host a fixed number of frames and comparing values,
 * callback logs and fractions with a timeline worked out by hand. Each test makes its own
 * FrameworkHost, and time passes only through host.Frames. Sixty default frames make one second,
 * so a frame count here is a time multiplied by 60. Changing a step's duration therefore means
 * working out the later counts and expected values again. The ping-pong test plays a bare motion,
 * with no sequence around it.
 */
using System.Numerics;
using Cobble;
using Cobble.UI;
using Trellis.Motion;
using Trellis.Tests.Support;

namespace Trellis.Tests.Motion;

public sealed class SequenceTests
{
    private const float Frame = FrameworkHost.Frame;

    /// <summary>The logo entrance: joined pairs, single steps and a closing gap.</summary>
    [Fact]
    public void A_sequence_of_appends_joins_and_an_interval_lasts_the_sum_of_its_steps_and_chains_its_values()
    {
        using var host = new FrameworkHost();
        var logo = host.Engine.CreateObject("Logo");
        var image = logo.AddComponent<UiImage>();
        image.Color = new Color(200, 100, 50, 0);
        logo.Transform.LocalPosition = new Vector3(0, 3000, 0);
        var t = logo.Transform;
        var events = new List<(string What, double At)>();
        var stretch = new List<float>();
        // Declared before it is built because the update callback below reads it. The lambda
        // captures the variable, not its value, so when frames run it sees the finished sequence
        // and not the default.
        MotionSequence sequence = default;
        sequence = Animate.Sequence(host.Engine)
            .Append(image.TintTo(new Color(200, 100, 50, 255), 0.4f).WithEasing(Easing.QuadInOut))
            .Join(t.MoveLocal(Vector3.Zero, 0.4f).WithEasing(Easing.SineIn)
                .WhenUpdated(() => stretch.Add(sequence.ElapsedPercentage()))
                .WhenComplete(() => events.Add(("landed", host.Engine.Time.GameTime))))
            .Append(t.ScaleLocal(new Vector3(1.4f, 0.6f, 0), 0.1f).WithEasing(Easing.SineIn))
            .Append(t.MoveLocal(new Vector3(0, 120, 0), 0.6f).WithEasing(Easing.ElasticOut))
            .Join(t.ScaleLocal(new Vector3(0.9f, 1.1f, 0), 0.6f).WithEasing(Easing.ElasticOut)
                .WhenComplete(() => events.Add(("bounced", host.Engine.Time.GameTime))))
            .Append(t.MoveLocal(new Vector3(0, 100, 0), 0.4f).WithEasing(Easing.BackOut))
            .Join(t.ScaleLocal(Vector3.One, 0.4f).WithEasing(Easing.BackOut))
            .Append(t.MoveLocal(new Vector3(0, 100, 0), 0.2f).WithEasing(Easing.BackOut))
            .Join(t.ScaleLocal(Vector3.One, 0.2f).WithEasing(Easing.BackOut))
            .Interval(1.5f)
            .WhenComplete(() => events.Add(("done", host.Engine.Time.GameTime)));

        // A join starts together with the append before it, so equal joined steps add no time: 0.4
        // + 0.1 + 0.6 + 0.4 + 0.2 + 1.5 = 3.2 s.
        Assert.Equal(3.2f, sequence.Duration, 5);

        // 3.2 s is 192 frames. After 191 the closing interval is still running, so completion must
        // not have been reported; the next frame ends it.
        host.Frames(191);
        Assert.False(sequence.IsComplete);
        Assert.DoesNotContain(events, e => e.What == "done");
        host.Frames(1);
        Assert.Equal(["landed", "bounced", "done"], events.Select(e => e.What));
        // The tolerance is about one frame (1/60 s = 0.0167), since a callback can only run in the
        // frame that reaches its time. The bounce ends at 0.4 + 0.1 + 0.6 = 1.1 s.
        Assert.Equal(0.4, events[0].At, 0.017);
        Assert.Equal(1.1, events[1].At, 0.017);
        Assert.Equal(3.2, events[2].At, 0.017);

        // Each step started from where the one before left the logo.
        Assert.Equal(new Vector3(0, 100, 0), t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(255, image.Color.A);
        Assert.Equal((200, 100, 50), (image.Color.R, image.Color.G, image.Color.B));

        // The drop's update callback saw the whole sequence's fraction, up to the landing at 0.4 of 3.2 s.
        Assert.Equal(24, stretch.Count);
        // The first call comes after one frame, about 0.005 of the whole. Had the callback been
        // given its own step's fraction, the last value would be 1 and not 0.125.
        Assert.Equal(Frame / 3.2f, stretch[0], 3);
        Assert.Equal(0.125f, stretch[^1], 3);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_brings_every_step_to_its_end_and_completes_once_even_when_completion_kills_again()
    {
        using var host = new FrameworkHost();
        var t = host.Engine.CreateObject("Logo").Transform;
        var steps = 0;
        var completions = 0;
        MotionSequence sequence = default;
        sequence = Animate.Sequence(host.Engine)
            .Append(t.MoveLocal(new Vector3(0, 50, 0), 1f).WhenComplete(() => steps++))
            .Append(t.ScaleLocal(2f, 1f).WhenComplete(() => steps++))
            .Interval(1f)
            .WhenComplete(() =>
            {
                completions++;
                // As a form's close does when the sequence's completion closes the form.
                sequence.Kill(complete: true);
            });
        // At 0.5 s the move is halfway and the scale step has not begun, so the kill has to finish
        // both a running step and one that never started.
        host.Frames(30);

        sequence.Kill(complete: true);
        Assert.Equal(new Vector3(0, 50, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(2, steps);
        // The callback's nested Kill must not complete the sequence again, or this count would
        // pass 1.
        Assert.Equal(1, completions);
        Assert.False(sequence.IsActive);
        // 200 frames are more than 3.3 s, longer than the 3 s timeline, so a sequence still
        // running after the kill would complete a second time here.
        host.Frames(200);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// One loop lasts 2 s: a second of shrinking, then a second of growing joined with a full turn.
    /// Three loops make 6 s, and linear easing makes halfway in time halfway in value.
    /// </summary>
    [Fact]
    public void Looping_sequences_restart_their_steps_and_report_elapsed_fractions_with_and_without_loops()
    {
        using var host = new FrameworkHost();
        var rings = host.Engine.CreateObject("Rings").Transform;
        var loops = 0;
        var sequence = Animate.Sequence(host.Engine)
            .Append(rings.ScaleLocal(Vector3.Zero, 1f).WithEasing(Easing.Linear))
            .Append(rings.ScaleLocal(Vector3.One, 1f).WithEasing(Easing.Linear))
            .Join(rings.RotateLocal(new Vector3(0, 360, 0), 1f, RotationPath.Euler).WithEasing(Easing.Linear))
            .WithLoops(3)
            .WhenLooped(() => loops++);

        host.Frames(30); // 0.5 s into loop 1
        Assert.Equal(0.5f, rings.LocalScale.X, 3);
        host.Frames(120); // 2.5 s: halfway through the first step of loop 2
        Assert.Equal(1, sequence.CompletedLoops);
        Assert.Equal(1, loops);
        // Counting loops, 2.5 s of 6 s have passed; without them, 0.5 s of the current 2 s loop,
        // which is 0.25.
        Assert.Equal(2.5f / 6f, sequence.ElapsedPercentage(), 3);
        Assert.Equal(0.25f, sequence.ElapsedPercentage(includeLoops: false), 3);
        Assert.Equal(0.5f, rings.LocalScale.X, 3);
        // The rotation step has not come round again yet; it waits at its start angle.
        Assert.Equal(0f, rings.LocalEulerAngles.Y, 2);

        host.Frames(60); // 3.5 s: the rotation step of loop 2 is halfway round
        Assert.Equal(180f, rings.LocalEulerAngles.Y, 1);
        // 30 + 120 + 60 + 150 = 360 frames, the end of loop 3. The end of the last loop counts as
        // a loop too, so the callback has run three times and not two.
        host.Frames(150);
        Assert.Equal(3, loops);
        Assert.False(sequence.IsActive);
        Assert.Equal(Vector3.One, rings.LocalScale);
    }

    [Fact]
    public void An_endless_sequence_never_completes_and_answers_the_fraction_of_its_current_loop()
    {
        using var host = new FrameworkHost();
        var value = 0f;
        var sequence = Animate.Sequence(host.Engine)
            .Append(Animate.To(host.Engine, () => value, v => value = v, 10f, 1f).WithEasing(Easing.Linear))
            .Interval(1f)
            .WithLoops(-1);
        host.Frames(60 * 10 + 30); // 10.5 s of 2 s loops
        Assert.True(sequence.IsPlaying);
        Assert.Equal(5, sequence.CompletedLoops);
        Assert.Equal(0.25f, sequence.ElapsedPercentage(), 3);
        // Each loop starts again from 0, the value at the first start. Starting from the 10 that
        // the previous loop left would hold the value at 10.
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void Callbacks_run_at_their_place_once_per_loop_in_timeline_order()
    {
        using var host = new FrameworkHost();
        var log = new List<string>();
        BuildCallbackSequence(host, log);
        host.Frames(120);
        // Order follows time and not the order of building: "quarter" is added after "after step"
        // but sits at 0.25 s. At 0.5 s the step's completion comes before the call appended behind
        // it.
        Assert.Equal(["start", "quarter", "step", "after step", "start", "quarter", "step", "after step", "done"], log);

        // One frame that crosses everything still runs every callback of both loops once.
        log.Clear();
        BuildCallbackSequence(host, log);
        // Raised above 2.5 s so that the single long frame below is not cut short and crosses both
        // 1 s loops.
        host.Engine.Time.MaxFrameStep = 5f;
        host.Frames(1, 2.5f);
        Assert.Equal(2, log.Count(e => e == "start"));
        Assert.Equal(2, log.Count(e => e == "quarter"));
        Assert.Equal(2, log.Count(e => e == "step"));
        Assert.Equal(2, log.Count(e => e == "after step"));
        Assert.Equal("done", log[^1]);
    }

    /// <summary>
    /// Builds a 1 s loop played twice, with calls at 0, 0.25 and 0.5 s. The animated value is a
    /// local held by the lambdas, so each call of this method animates a fresh one from 0.
    /// </summary>
    private static void BuildCallbackSequence(FrameworkHost host, List<string> log)
    {
        var value = 0f;
        Animate.Sequence(host.Engine)
            .Call(() => log.Add("start"))
            .Append(Animate.To(host.Engine, () => value, v => value = v, 1f, 0.5f).WhenComplete(() => log.Add("step")))
            .Call(() => log.Add("after step"))
            .CallAt(0.25f, () => log.Add("quarter"))
            .Interval(0.5f)
            .WithLoops(2)
            .WhenComplete(() => log.Add("done"));
    }

    [Fact]
    public void Ping_pong_loops_play_every_second_round_backwards()
    {
        using var host = new FrameworkHost();
        var value = 0f;
        var motion = Animate.To(host.Engine, () => value, v => value = v, 10f, 1f)
            .WithEasing(Easing.Linear)
            .WithLoops(2, LoopMode.PingPong);
        // 1.5 s is halfway through the second round, which gives 5 in either direction. The exact
        // 0 at 120 frames is what shows that the round ran backwards.
        host.Frames(90);
        Assert.Equal(5f, value, 3);
        host.Frames(30);
        Assert.Equal(0f, value);
        Assert.False(motion.IsActive);
    }

    [Fact]
    public void Steps_inserted_at_a_time_and_delays_inside_a_sequence_keep_their_places()
    {
        using var host = new FrameworkHost();
        var a = 0f;
        var b = 0f;
        var sequence = Animate.Sequence(host.Engine)
            .Append(Animate.To(host.Engine, () => a, v => a = v, 1f, 1f).WithEasing(Easing.Linear))
            .Insert(0.5f, Animate.To(host.Engine, () => b, v => b = v, 1f, 1f).WithEasing(Easing.Linear).WithDelay(0.5f))
            .LeadingInterval(1f);
        // The inserted step starts at 0.5 s plus its 0.5 s delay and ends at 2 s. The leading
        // interval then moves everything by 1 s, so a runs from 1 to 2 s and b from 2 to 3 s.
        Assert.Equal(3f, sequence.Duration, 5);
        host.Frames(90); // 1.5 s: a halfway, b still waiting for its delay (starts at 2 s)
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b);
        host.Frames(60); // 2.5 s
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 3);
    }

    [Fact]
    public void Steps_can_not_be_added_once_a_sequence_plays_nor_can_its_steps_be_steered_alone()
    {
        using var host = new FrameworkHost();
        var value = 0f;
        var step = Animate.To(host.Engine, () => value, v => value = v, 1f, 1f);
        var sequence = Animate.Sequence(host.Engine).Append(step);
        // Append has given the step to the sequence, so killing the step directly leaves it
        // active. The sequence's own kill at the end of the test is what ends it.
        step.Pause();
        step.Kill();
        Assert.True(step.IsActive);
        // One frame puts the sequence in play. The Append after it is ignored without an
        // exception, so the duration stays 1 and does not become 6.
        host.Frames(1);
        sequence.Append(Animate.To(host.Engine, () => value, v => value = v, 5f, 5f));
        Assert.Equal(1f, sequence.Duration);
        sequence.Kill();
        Assert.False(step.IsActive);
    }
}
