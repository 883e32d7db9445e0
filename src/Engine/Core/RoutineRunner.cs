/*
 * Routines sit in one list, and each is stepped by Advance until it yields something to wait for,
 * which is stored on the routine as a kind plus its data. Start steps a new routine at once;
 * later, RunFrame, RunPhysicsStep and RunEndOfFrame each make a pass through RunKind, which
 * resumes the routines whose wait fits that phase and has ended. Stopping only marks a routine,
 * and marked ones leave the list when a pass ends, so indexes hold while routines start or stop
 * others.
 */
using System.Collections;
using Cobble.Logging;

namespace Cobble;

/// <summary>Steps routines at the points of the frame they wait for.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _active = [];
    private bool _removedAny;

    internal RoutineRunner(Engine engine) => _engine = engine;

    /// <summary>
    /// Finished routines still count until the next pass compacts the list.
    /// </summary>
    public int Count => _active.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner) { StartedFrame = _engine.Time.FrameCount };
        r.Stack.Push(body);
        _active.Add(r);
        // Runs at once up to its first wait, so a routine can set things up in the same frame.
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        _removedAny = true;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].Owner == owner) Stop(_active[i]);
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void RunFrame() => RunKind(Routine.WaitKind.NextFrame);

    internal void RunPhysicsStep() => RunKind(Routine.WaitKind.PhysicsStep);

    internal void RunEndOfFrame() => RunKind(Routine.WaitKind.EndOfFrame);

    private void RunKind(Routine.WaitKind phase)
    {
        // The count is fixed up front, so routines started during the pass are not visited until a
        // later one.
        var count = _active.Count;
        var frame = _engine.Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { Stop(r); continue; }
            bool ready;
            switch (r.Kind)
            {
                case Routine.WaitKind.NextFrame:
                    // StartedFrame holds the frame of the start or of the last resume by a pass; a
                    // routine started in frame 10 before this pass goes on in frame 11.
                    ready = phase == Routine.WaitKind.NextFrame && r.StartedFrame != frame;
                    break;
                case Routine.WaitKind.GameSeconds:
                    // The small margin absorbs rounding in summed frame steps: with ResumeAt 2.1,
                    // a game time of 2.099995 is enough.
                    ready = phase == Routine.WaitKind.NextFrame && _engine.Time.GameTime + 1e-5 >= r.ResumeAt;
                    break;
                case Routine.WaitKind.RealSeconds:
                    ready = phase == Routine.WaitKind.NextFrame && _engine.Time.UnscaledTime + 1e-5 >= r.ResumeAt;
                    break;
                case Routine.WaitKind.Condition:
                    ready = phase == Routine.WaitKind.NextFrame && SafeCondition(r);
                    break;
                case Routine.WaitKind.Other:
                    // An awaited routine earlier in the list can finish in this same pass and
                    // release the waiter; one later in the list releases it in the next frame
                    // pass.
                    ready = phase == Routine.WaitKind.NextFrame && (r.Awaited == null || r.Awaited.IsDone);
                    break;
                default:
                    // End-of-frame and physics waits need only the matching phase, so a physics
                    // wait can resume more than once in a frame that runs several steps.
                    ready = r.Kind == phase;
                    break;
            }
            if (ready)
            {
                r.StartedFrame = frame;
                Advance(r);
            }
        }
        if (_removedAny) Compact();
    }

    private bool SafeCondition(Routine r)
    {
        try
        {
            return r.Condition!.IsSatisfied();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, $"{r.Owner}: routine wait condition failed; routine stopped", ex);
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0) { Stop(r); return; }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"{r.Owner}: routine threw; routine stopped", ex);
                // An exception in a nested enumerator ends the whole stack; the outer ones get no
                // chance to catch it.
                Stop(r);
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case SecondsWait s:
                    r.Kind = s.RealTime ? Routine.WaitKind.RealSeconds : Routine.WaitKind.GameSeconds;
                    r.ResumeAt = (s.RealTime ? _engine.Time.UnscaledTime : _engine.Time.GameTime) + s.Duration;
                    return;
                case EndOfFrameWait:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case PhysicsStepWait:
                    r.Kind = Routine.WaitKind.PhysicsStep;
                    return;
                case ConditionWait c:
                    if (SafeConditionCheck(c)) continue;
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = c;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = Routine.WaitKind.Other;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>
    /// A throw counts as not satisfied yet, so the routine parks and the next frame pass checks
    /// again through SafeCondition, which logs and stops it if it throws again.
    /// </summary>
    private static bool SafeConditionCheck(ConditionWait c)
    {
        try { return c.IsSatisfied(); }
        catch (Exception) { return false; }
    }

    private void Compact()
    {
        _active.RemoveAll(static r => r.IsDone);
        _removedAny = false;
    }
}
