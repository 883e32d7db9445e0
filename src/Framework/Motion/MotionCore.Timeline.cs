using System.Runtime.InteropServices;

namespace Trellis.Motion;

internal sealed partial class MotionCore
{
    internal readonly List<SequenceEntry> Entries = [];

    /// <summary>Start of the step added last, where a joined step goes.</summary>
    internal double LastStart;

    /// <summary>Sequence time (inside the current loop) that was rendered last.</summary>
    internal double LocalTime;

    /// <summary>Moves a playing top-level motion on by one frame's time.</summary>
    internal void Advance(double dt)
    {
        if (dt <= 0) return;
        GoTo(Position + dt, silent: false);
    }

    /// <summary>
    /// Puts the motion at <paramref name="position"/> seconds after its start (delay included) and
    /// applies what that means: values, loop rounds, children and callbacks passed on the way.
    /// <paramref name="silent"/> suppresses callbacks (rewinds).
    /// </summary>
    internal void GoTo(double position, bool silent)
    {
        var stamp = Stamp;
        // An endless motion of no length would loop forever within one frame.
        if (Duration <= 0 && Loops < 0) Loops = 1;
        var total = TotalDuration;
        if (position < 0) position = 0;
        if (position >= total - EndTolerance) position = total;
        var previous = Position;
        Position = position;

        if (position < Delay)
        {
            // Moved back into the delay (a swinging parent): show the start and wait to start again.
            if (Started && position < previous)
            {
                RenderLoop(0, 0, silent);
                Started = false;
                CompletedLoops = 0;
                IsComplete = false;
            }
            return;
        }
        if (!Started)
        {
            Started = true;
            if (!FromCaptured) Capture();
        }

        int loop;
        double local;
        if (position >= total)
        {
            loop = Loops - 1;
            local = Duration;
        }
        else
        {
            var t = position - Delay;
            loop = (int)Math.Floor(t / Duration);
            local = t - loop * Duration;
        }

        while (CompletedLoops < loop)
        {
            RenderLoop(CompletedLoops, Duration, silent);
            if (Stamp != stamp) return;
            CompletedLoops++;
            if (!silent)
            {
                Invoke(Looped);
                if (Stamp != stamp) return;
            }
            if (IsSequence && LoopMode == LoopMode.Restart) RewindChildren();
        }
        if (loop < CompletedLoops)
        {
            CompletedLoops = loop;
            IsComplete = false;
        }

        RenderLoop(loop, local, silent);
        if (Stamp != stamp) return;
        if (!silent)
        {
            Invoke(Updated);
            if (Stamp != stamp) return;
        }
        if (position >= total && !IsComplete)
        {
            IsComplete = true;
            CompletedLoops = Loops;
            if (silent) return;
            Invoke(Looped);
            if (Stamp != stamp) return;
            Invoke(Completed);
        }
    }

    /// <summary>Applies round <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    private void RenderLoop(int loop, double local, bool silent)
    {
        var mirrored = LoopMode == LoopMode.PingPong && (loop & 1) == 1;
        if (IsSequence)
        {
            var time = mirrored ? Duration - local : local;
            if (Duration > 0 && (Easing != Easing.Linear || CustomEasing != null))
                time = Math.Clamp(Ease((float)(time / Duration)), 0f, 1f) * Duration;
            RenderSequence(time, silent);
            return;
        }
        var p = Duration > 0 ? (float)(local / Duration) : 1f;
        if (mirrored) p = 1f - p;
        Apply(Ease(p));
    }

    private float Ease(float p)
    {
        if (CustomEasing == null) return EasingCurves.Evaluate(Easing, p);
        // A custom curve is asked only inside the motion; the ends stay exact.
        if (!(p > 0f)) return 0f;
        if (p >= 1f) return 1f;
        return CustomEasing(p);
    }

    /// <summary>
    /// Moves the sequence's clock to <paramref name="target"/>: forwards, steps are brought up to date
    /// in the order they were added; backwards (swinging loops, rewinds), in reverse order, so that the
    /// earliest step's start values win.
    /// </summary>
    private void RenderSequence(double target, bool silent)
    {
        var stamp = Stamp;
        var from = LocalTime;
        LocalTime = target;
        if (target >= from)
        {
            for (var i = 0; i < Entries.Count; i++)
            {
                var start = Entries[i].Start;
                if (start > target) continue;
                var child = Entries[i].Child;
                if (child == null)
                {
                    if (Entries[i].Fired) continue;
                    CollectionsMarshal.AsSpan(Entries)[i].Fired = true;
                    if (silent) continue;
                    Invoke(Entries[i].Callback);
                    if (Stamp != stamp) return;
                    continue;
                }
                var childPosition = Math.Min(target - start, child.TotalDuration);
                if (child.Started && (child.IsComplete || childPosition == child.Position)) continue;
                child.GoTo(childPosition, silent);
                if (Stamp != stamp) return;
            }
            return;
        }
        for (var i = Entries.Count - 1; i >= 0; i--)
        {
            var start = Entries[i].Start;
            if (start > from) continue;
            var child = Entries[i].Child;
            if (child == null)
            {
                // Passed backwards: it runs again on the next forward pass.
                if (start > target) CollectionsMarshal.AsSpan(Entries)[i].Fired = false;
                continue;
            }
            if (!child.Started) continue;
            var childPosition = Math.Clamp(target - start, 0, child.TotalDuration);
            if (childPosition == child.Position) continue;
            child.GoTo(childPosition, silent);
            if (Stamp != stamp) return;
        }
    }

    /// <summary>Brings every step back to its start state (latest first) and forgets that they ran.</summary>
    private void RewindChildren()
    {
        RenderSequence(0, silent: true);
        var entries = CollectionsMarshal.AsSpan(Entries);
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i].Fired = false;
            entries[i].Child?.ResetTimeline();
        }
        LocalTime = 0;
    }

    /// <summary>Shows the start state (when the motion ever started) and goes back to before the delay.</summary>
    internal void RewindState()
    {
        if (Started || CompletedLoops > 0 || IsComplete)
        {
            if (IsSequence) RewindChildren();
            else if (FromCaptured) Apply(0f);
        }
        Position = 0;
        CompletedLoops = 0;
        Started = false;
        IsComplete = false;
    }

    /// <summary>Forgets progress without touching the target (its parent already showed the start).</summary>
    private void ResetTimeline()
    {
        Position = 0;
        CompletedLoops = 0;
        Started = false;
        IsComplete = false;
        if (!IsSequence) return;
        var entries = CollectionsMarshal.AsSpan(Entries);
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i].Fired = false;
            entries[i].Child?.ResetTimeline();
        }
        LocalTime = 0;
    }
}
