/*
 * Builds a sequence's timeline out of child motions, callbacks and gaps. Each adding method first
 * asks CanBuild, then updates LastStart and Duration, and steps and callbacks go through Place,
 * which keeps Entries sorted. A child added here gives up its own playback: from then on the
 * sequence's clock moves it.
 */
using Cobble.Logging;

namespace Trellis.Motion;

internal sealed partial class MotionCore
{
    /// <summary>Places <paramref name="child"/> on this sequence's timeline at <paramref name="start"/> seconds.</summary>
    internal void AddStep(MotionCore? child, double start, string what)
    {
        if (!CanBuild(what)) return;
        if (child == null)
        {
            Log.Warning(LogChannel.Framework, $"motion: {what} of a motion that is gone; ignored");
            return;
        }
        // A cycle would send recursive walks such as KillInternal round forever.
        if (child == this || IsInside(child))
        {
            Log.Warning(LogChannel.Framework, $"motion: {what} of a sequence into itself; ignored");
            return;
        }
        // With two parents a child would follow two clocks and be pushed to the pool twice.
        if (child.IsChild)
        {
            Log.Warning(LogChannel.Framework, $"motion: {what} of a {child.Describe()} that is already in a sequence; ignored");
            return;
        }
        // ResetForPool pushes children into the same pool as their sequence, so both must belong
        // to one runner.
        if (child.Runner != Runner)
        {
            Log.Warning(LogChannel.Framework, $"motion: {what} of a {child.Describe()} from another engine; ignored");
            return;
        }
        // An endless child has an infinite TotalDuration, which would make this sequence's
        // Duration infinite too.
        if (child.Loops < 0)
        {
            Log.Warning(LogChannel.Framework, $"motion: an endless {child.Describe()} cannot be a step of a sequence; it plays once");
            child.Loops = 1;
        }
        // A child that has already run goes back to its start state, so that the sequence can play
        // it from zero.
        if (child.Started || child.CompletedLoops > 0 || child.IsComplete) child.RewindState();
        child.Parent = this;
        child.IsPlaying = false;
        // The sequence ends with the object of its first step that has one.
        Target ??= child.Target;
        Place(new SequenceEntry { Start = start, Child = child });
        LastStart = start;
        // The child's delay and loops count: at start 1, a delay of 0.5 and two loops of 2 seconds
        // end at 5.5. A longer earlier step keeps its end.
        Duration = Math.Max(Duration, start + child.TotalDuration);
    }

    internal void AddCallback(Action? callback, double start, string what)
    {
        if (!CanBuild(what)) return;
        // An entry without a child is treated as a callback. A null callback is still placed, and
        // Invoke skips it.
        Place(new SequenceEntry { Start = start, Callback = callback });
        LastStart = start;
        Duration = Math.Max(Duration, start);
    }

    internal void AddInterval(double seconds)
    {
        if (!CanBuild("an interval")) return;
        // LastStart becomes the beginning of the gap, so a joined step runs alongside the gap, not
        // after it.
        LastStart = Duration;
        Duration += seconds;
    }

    /// <summary>Moves every step later by <paramref name="seconds"/>.</summary>
    internal void AddLeadingInterval(double seconds)
    {
        if (!CanBuild("a leading interval")) return;
        // All starts shift by the same amount, so the order holds without sorting again.
        for (var i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            entry.Start += seconds;
            Entries[i] = entry;
        }
        LastStart += seconds;
        Duration += seconds;
    }

    /// <summary>Keeps the timeline sorted by start time, steps with equal starts in the order they were added.</summary>
    private void Place(SequenceEntry entry)
    {
        // Searches from the end: with starts 0, 1, 1, a new 1 goes last and a new 0.5 goes to
        // index 1.
        var index = Entries.Count;
        while (index > 0 && Entries[index - 1].Start > entry.Start) index--;
        Entries.Insert(index, entry);
    }

    /// <summary>
    /// A killed sequence refuses silently, other refusals are logged. A nested sequence is closed
    /// because its parent has already counted its length.
    /// </summary>
    private bool CanBuild(string what)
    {
        if (IsKilled) return false;
        if (IsChild)
        {
            Log.Warning(LogChannel.Framework, $"motion: {what} on a sequence that is already a step of another; ignored");
            return false;
        }
        // Position above 0 also catches a sequence still waiting in its delay, which is not
        // Started yet.
        if (Started || CompletedLoops > 0 || IsComplete || Position > 0)
        {
            Log.Warning(LogChannel.Framework, $"motion: {what} on a sequence that has started; build it before it plays");
            return false;
        }
        return true;
    }

    /// <summary>True when this sequence sits somewhere inside <paramref name="other"/>.</summary>
    private bool IsInside(MotionCore other)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }
}
