using System.Runtime.InteropServices;
using Cobble.Logging;

namespace Cobble;

public sealed partial class Engine
{
    /// <summary>Most physics steps run in one frame; the rest of a long stall is dropped (and counted).</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 16;

    /// <summary>Least real time between two "cannot keep up" warnings; drops in between are summed into the next one.</summary>
    public const float DroppedStepWarningInterval = 15f;

    /// <summary>Physics steps dropped by <see cref="MaxPhysicsStepsPerFrame"/> since the engine started.</summary>
    public long DroppedPhysicsSteps { get; private set; }

    private int _droppedSinceWarning;
    private double _lastDropWarningAt = double.NegativeInfinity;

    /// <summary>Runs one frame with the real step read from the clock.</summary>
    public void Tick()
    {
        LogScope.MakeCurrent();
        var now = _clock.Now;
        var real = (float)Math.Max(0, now - _lastClock);
        _lastClock = now;
        RunFrame(Math.Min(real, Time.MaxFrameStep));
    }

    /// <summary>The next frame's step is counted from now: time spent before it (a scene's load) is not played.</summary>
    internal void RestartFrameClock() => _lastClock = _clock.Now;

    /// <summary>Advances a <see cref="ManualClock"/> by <paramref name="seconds"/> and runs one frame (tests, headless simulation).</summary>
    public void StepFrame(float seconds)
    {
        if (_clock is not ManualClock manual)
            throw new InvalidOperationException("StepFrame needs an engine built with a ManualClock");
        manual.Advance(seconds);
        Tick();
    }

    /// <summary>
    /// Runs frames until the game quits or the window closes. A termination signal (SIGTERM, SIGINT) while it
    /// runs quits the same way, so whatever the caller does after the loop (saving the settings) still happens;
    /// a second signal ends the process at once, in case the loop no longer turns.
    /// </summary>
    public void Run(Func<bool>? keepGoing = null)
    {
        using var terminate = RegisterTermination(PosixSignal.SIGTERM);
        using var interrupt = RegisterTermination(PosixSignal.SIGINT);
        while (!QuitRequested && !Graphics.CloseRequested && (keepGoing == null || keepGoing()))
            Tick();
    }

    private int _terminationSignals;

    private PosixSignalRegistration? RegisterTermination(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref _terminationSignals) > 1) return;
                // Signals arrive on another thread: the quit runs on the main thread at the next frame.
                context.Cancel = true;
                Post(Quit);
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Where the last frame's time went, in milliseconds.</summary>
    public FrameTimings LastFrame;

    private void RunFrame(float realStep)
    {
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Time.UnscaledDeltaTime = realStep;
        Time.UnscaledTime += realStep;
        var dt = realStep * Time.TimeScale;
        Time.DeltaTime = dt;
        Time.GameTime += dt;
        Time.FrameCount++;

        // With a tracker set, each stage's bytes are noted (component hooks are noted one by one inside the walks).
        var a = Allocations;
        var m = a == null ? 0 : AllocationTracker.Mark();
        RunPosted();
        if (a != null) m = a.Note(m, null, "engine: posted work");
        Host.DeliverMessages();
        if (a != null) m = a.Note(m, null, "engine: host messages");
        Input.BeginFrame(realStep);
        UI.ProcessInput();
        if (a != null) m = a.Note(m, null, "engine: input and UI input");
        RunFirstFrames(ref m);
        if (a != null) m = a.Note(m, null, "engine: first frames");

        var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var dropped = RunPhysicsSteps(dt);
        if (dropped > 0) NoteDroppedSteps(dropped);
        if (_droppedSinceWarning > 0) WarnDroppedSteps();
        var physicsMs = System.Diagnostics.Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds;

        if (a != null) m = AllocationTracker.Mark();
        RunFirstFrames(ref m);
        if (a != null) m = a.Note(m, null, "engine: first frames");
        WalkFrame(_frameList, ComponentHooks.Frame);
        if (a != null) m = AllocationTracker.Mark();
        Scheduler.Run(this);
        if (a != null) m = a.Note(m, null, "engine: scheduled calls");
        Routines.RunFrame();
        if (a != null) m = a.Note(m, null, "engine: routines");
        WalkFrame(_lateList, ComponentHooks.LateFrame);
        if (a != null) m = AllocationTracker.Mark();
        UI.LateUpdate();
        if (a != null) m = a.Note(m, null, "engine: UI");
        Audio.Update();
        if (a != null) m = a.Note(m, null, "engine: audio");

        var renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // Dynamic bodies are drawn between their last two physics poses, then put back for the simulation
        // (a frame that draws nothing leaves them where they are).
        var posed = !Rendering.DrawsNothing;
        if (posed) Physics.BeginRenderPoses(Time.PhysicsInterpolation);
        try
        {
            Rendering.Render();
        }
        finally
        {
            if (posed) Physics.EndRenderPoses();
        }
        var renderMs = System.Diagnostics.Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;
        if (a != null) m = a.Note(m, null, "engine: render");
        try
        {
            AfterDraw?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, "exception in an after-draw handler", ex);
        }
        if (a != null) m = a.Note(m, null, "engine: after-draw handlers");
        Routines.RunEndOfFrame();
        if (a != null) m = a.Note(m, null, "engine: end-of-frame routines");

        RunDestroyQueue();
        // The player's choices of this frame reach the disk without anyone saving (a write in the background).
        // The write starts before a scene load the same choice may have asked for, so a game killed while the next
        // level builds still keeps the level chosen; what the load itself changes is written right after it.
        if (Scenes.HasPendingLoads) Store?.SaveBehind();
        Scenes.RunPendingLoads();
        CompactLists();
        if (a != null) m = a.Note(m, null, "engine: destroy queue and scene loads");
        Store?.SaveBehind();
        if (a != null) a.Note(m, null, "engine: settings store");
        var totalMs = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        LastFrame = new FrameTimings(totalMs - physicsMs - renderMs, physicsMs, renderMs, totalMs, Time.PhysicsStepsThisFrame, dropped);
    }

    private void NoteDroppedSteps(int dropped)
    {
        DroppedPhysicsSteps += dropped;
        _droppedSinceWarning += dropped;
    }

    /// <summary>Says, at most every <see cref="DroppedStepWarningInterval"/> seconds of real time, how many steps were dropped.</summary>
    private void WarnDroppedSteps()
    {
        var now = Time.UnscaledTime;
        if (now - _lastDropWarningAt < DroppedStepWarningInterval) return;
        var count = _droppedSinceWarning;
        var since = double.IsNegativeInfinity(_lastDropWarningAt) ? 0 : now - _lastDropWarningAt;
        _droppedSinceWarning = 0;
        _lastDropWarningAt = now;
        Log.Warning(LogChannel.Loop,
            $"frame loop: cannot keep up, dropped {count} physics steps ({count * Time.PhysicsStep:F2} s of game time)" +
            (since > 0 ? $" in the last {since:F0} s" : ""));
    }

    /// <summary>Runs the physics steps the frame's game time asks for; returns how many the cap dropped.</summary>
    private int RunPhysicsSteps(float dt)
    {
        var step = Time.PhysicsStep;
        _physicsAccumulator += dt;
        var steps = 0;
        var dropped = 0;
        Time.PhysicsStepsThisFrame = 0;
        // A tiny epsilon keeps 0.02 s frames at exactly one step despite float rounding.
        while (_physicsAccumulator + 1e-6 >= step)
        {
            if (steps >= MaxPhysicsStepsPerFrame)
            {
                dropped = (int)((_physicsAccumulator + 1e-6) / step);
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= step;
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                WalkFrame(_physicsList, ComponentHooks.PhysicsStep);
                // The physics world notes its own stages and the contact and trigger calls by component type.
                Physics.Step(step);
                var a = Allocations;
                var m = a == null ? 0 : AllocationTracker.Mark();
                Time.PhysicsTime += step;
                Routines.RunPhysicsStep();
                if (a != null) a.Note(m, null, "engine: physics-step routines");
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        Time.PhysicsStepsThisFrame = steps;
        Time.PhysicsInterpolation = step > 0f ? Math.Clamp((float)(_physicsAccumulator / step), 0f, 1f) : 0f;
        return dropped;
    }

    private void RunPosted()
    {
        lock (_postLock)
        {
            if (_posted.Count == 0) return;
            _postedRunning.AddRange(_posted);
            _posted.Clear();
        }
        foreach (var work in _postedRunning)
        {
            try { work(); }
            catch (Exception ex) { Log.Error(LogChannel.Engine, "exception in posted work", ex); }
        }
        _postedRunning.Clear();
    }

    internal void QueueFirstFrame(Component c)
    {
        c.FirstFramePending = true;
        _firstFrameQueue.Add(c);
    }

    private void RunFirstFrames(ref long mark)
    {
        // First-frame hooks may enable more components; those run in the same pass.
        var guard = 0;
        var a = Allocations;
        while (_firstFrameQueue.Count > 0 && guard++ < 64)
        {
            _firstFrameRunning.AddRange(_firstFrameQueue);
            _firstFrameQueue.Clear();
            for (var i = 0; i < _firstFrameRunning.Count; i++)
            {
                var c = _firstFrameRunning[i];
                if (c.IsDestroyed || c.FirstFrameDone) continue;
                if (!c.IsActiveAndEnabled)
                {
                    // Waits until it is enabled again.
                    c.FirstFramePending = false;
                    continue;
                }
                // The queue's own bytes go to the stage, each hook's to its component type.
                if (a != null) mark = a.Note(mark, null, "engine: first frames");
                c.RunFirstFrame();
                if (a != null) mark = a.Note(mark, c.GetType(), "OnFirstFrame");
            }
            _firstFrameRunning.Clear();
        }
    }

    private void WalkFrame(ComponentList list, ComponentHooks hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || !c.FirstFrameDone) continue;
            var a = Allocations;
            var m = a == null ? 0 : AllocationTracker.Mark();
            try
            {
                switch (hook)
                {
                    case ComponentHooks.Frame: c.CallFrame(); break;
                    case ComponentHooks.PhysicsStep: c.CallPhysicsStep(); break;
                    case ComponentHooks.LateFrame: c.CallLateFrame(); break;
                }
                if (a != null) a.Note(m, c.GetType(), HookName(hook));
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"exception in {hook} of component {c.GetType().Name} on object '{c.Owner.Name}'", ex);
            }
        }
    }

    private static string HookName(ComponentHooks hook) => hook switch
    {
        ComponentHooks.Frame => "OnFrame",
        ComponentHooks.PhysicsStep => "OnPhysicsStep",
        ComponentHooks.LateFrame => "OnLateFrame",
        _ => "hook",
    };

    /// <summary>When set, the frame loop adds up what each of its parts allocates (see <see cref="AllocationTracker"/>).</summary>
    public AllocationTracker? Allocations { get; set; }

    private void CompactLists()
    {
        _frameList.Compact();
        _physicsList.Compact();
        _lateList.Compact();
    }

    internal void OnComponentAdded(Component c)
    {
        var hooks = ComponentHookCache.For(c.GetType());
        if ((hooks & ComponentHooks.Frame) != 0) _frameList.Add(c);
        if ((hooks & ComponentHooks.PhysicsStep) != 0) _physicsList.Add(c);
        if ((hooks & ComponentHooks.LateFrame) != 0) _lateList.Add(c);
        c.InEngineLists = true;
        if (!c.Owner.IsLoading) c.RefreshEnabledState();
    }
}
