using Cobble.Logging;

namespace Trellis.Motion;

/// <summary>
/// The pooled state behind a <see cref="MotionHandle"/>: a single value motion, a timer or a sequence.
/// Handles carry the <see cref="Generation"/> they were made with; killing bumps it, so a handle kept
/// after its motion ended can never steer the object's next use.
/// </summary>
internal sealed partial class MotionCore
{
    /// <summary>Positions this close below the end count as the end (float steps summed over many frames).</summary>
    internal const double EndTolerance = 1e-6;

    internal int Generation;
    internal MotionRunner Runner = null!;
    internal bool IsSequence;
    internal MotionCore? Parent;

    // Timing, set while building.
    internal double Duration;
    internal double Delay;
    internal int Loops = 1;
    internal LoopMode LoopMode;
    internal Easing Easing = Easing.QuadOut;
    internal Func<float, float>? CustomEasing;
    internal bool UseRealTime;
    internal bool AutoKill = true;

    // Where the motion stands.
    internal double Position;
    internal int CompletedLoops;
    internal bool Started;
    internal bool IsComplete;
    internal bool IsPlaying;
    internal bool IsKilled;

    /// <summary>Bumped by every outside control (kill, restart, rewind, complete): a callback that used one ends the step in progress.</summary>
    internal int Stamp;

    internal Action? Updated;
    internal Action? Completed;
    internal Action? Looped;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + Duration * Loops;

    internal bool IsChild => Parent != null;

    internal string Describe() => IsSequence ? "sequence" : ValueKind == MotionValueKind.None ? "timer" : $"{ValueKind} motion";

    internal void Play()
    {
        if (!CheckTopLevel("play")) return;
        if (IsComplete) return;
        IsPlaying = true;
    }

    internal void Pause()
    {
        if (!CheckTopLevel("pause")) return;
        IsPlaying = false;
    }

    internal void Restart(bool includeDelay)
    {
        if (!CheckTopLevel("restart")) return;
        Stamp++;
        RewindState();
        if (!includeDelay) Position = Delay;
        IsPlaying = true;
    }

    internal void Rewind()
    {
        if (!CheckTopLevel("rewind")) return;
        Stamp++;
        RewindState();
        IsPlaying = false;
    }

    /// <summary>Jumps to the end state and runs the completion callbacks (once). Killed afterwards unless kept alive.</summary>
    internal void Complete()
    {
        if (!CheckTopLevel("complete")) return;
        CompleteNow();
        if (!IsKilled && IsComplete && AutoKill) KillInternal();
    }

    internal void Kill(bool complete)
    {
        if (!CheckTopLevel("kill")) return;
        if (complete) CompleteNow();
        if (!IsKilled) KillInternal();
    }

    private void CompleteNow()
    {
        if (IsComplete) return;
        Stamp++;
        IsPlaying = false;
        if (Loops >= 0)
        {
            GoTo(TotalDuration, silent: false);
            return;
        }
        // Endless: finish the round in progress and stop there.
        var stamp = Stamp;
        if (!Started)
        {
            Started = true;
            if (!FromCaptured) Capture();
        }
        RenderLoop(CompletedLoops, Duration, silent: false);
        if (Stamp != stamp) return;
        IsComplete = true;
        Invoke(Updated);
        if (Stamp != stamp) return;
        Invoke(Looped);
        if (Stamp != stamp) return;
        Invoke(Completed);
    }

    /// <summary>Ends the motion and its children for good; the runner returns them to the pool later.</summary>
    internal void KillInternal()
    {
        IsKilled = true;
        IsPlaying = false;
        Generation++;
        Stamp++;
        for (var i = 0; i < Entries.Count; i++) Entries[i].Child?.KillInternal();
    }

    internal float ElapsedFraction(bool includeLoops)
    {
        if (IsComplete) return 1f;
        var t = Math.Max(0, Position - Delay);
        if (Duration <= 0) return 0f;
        if (includeLoops && Loops > 0) return (float)Math.Clamp(t / (Duration * Loops), 0, 1);
        var inLoop = t - CompletedLoops * Duration;
        return (float)Math.Clamp(inLoop / Duration, 0, 1);
    }

    internal double Elapsed(bool includeLoops)
    {
        if (IsComplete) return includeLoops && Loops > 0 ? Duration * Loops : Duration;
        var t = Math.Max(0, Position - Delay);
        return includeLoops ? t : Math.Clamp(t - CompletedLoops * Duration, 0, Duration);
    }

    private bool CheckTopLevel(string what)
    {
        if (IsKilled) return false;
        if (Parent == null) return true;
        Log.Warning(LogChannel.Framework, $"motion: cannot {what} a {Describe()} that is part of a sequence; control the sequence instead");
        return false;
    }

    /// <summary>Runs a user callback; a throwing one is logged and the motion goes on.</summary>
    private static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, "motion: a callback threw", ex);
        }
    }

    /// <summary>Empties the object for its next use; the generation stays so that old handles stay dead.</summary>
    internal void ResetForPool(Stack<MotionCore> pool)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            var child = Entries[i].Child;
            if (child == null) continue;
            child.ResetForPool(pool);
            pool.Push(child);
        }
        Entries.Clear();
        IsSequence = false;
        Parent = null;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        Easing = Easing.QuadOut;
        CustomEasing = null;
        UseRealTime = false;
        AutoKill = true;
        Position = 0;
        CompletedLoops = 0;
        Started = false;
        IsComplete = false;
        IsPlaying = false;
        IsKilled = false;
        Updated = null;
        Completed = null;
        Looped = null;
        LastStart = 0;
        LocalTime = 0;
        ResetValues();
    }
}
