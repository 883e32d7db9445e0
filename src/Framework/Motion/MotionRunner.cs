using System.Runtime.CompilerServices;
using Cobble;
using Cobble.Logging;

namespace Trellis.Motion;

/// <summary>
/// Drives every motion of one engine, once per frame in game time (or real time for motions that
/// ask for it). Made on demand by <see cref="For"/> on an object of its own that survives scene
/// loads, so motions work without any service being looked up. Motion objects are pooled: building
/// and ending motions allocates nothing once the pool has grown to the number in use.
/// </summary>
public sealed class MotionRunner : Component
{
    private static readonly ConditionalWeakTable<Engine, MotionRunner> Runners = new();

    private readonly List<MotionCore> _active = [];
    private readonly Stack<MotionCore> _pool = new();
    private bool _updating;

    /// <summary>Random source of shakes that bring none of their own.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Top-level motions alive (playing, paused or kept after completion).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
                if (!_active[i].IsKilled && !_active[i].IsChild) n++;
            return n;
        }
    }

    /// <summary>Motion objects waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>The runner of <paramref name="engine"/>, made (with its object) on first use.</summary>
    public static MotionRunner For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Runners.TryGetValue(engine, out var runner) && !runner.IsDestroyed) return runner;
        // Made detached and placed straight among the survivors, so no scene is touched (or made when none is loaded).
        var host = engine.CreateDetached("Motion Runner");
        host.KeepAcrossScenes();
        engine.Activate(host, host.Scene);
        runner = host.AddComponent<MotionRunner>();
        Runners.AddOrUpdate(engine, runner);
        return runner;
    }

    /// <summary>The runner of <paramref name="engine"/> if one was made, without making one.</summary>
    public static MotionRunner? Existing(Engine engine) =>
        Runners.TryGetValue(engine, out var runner) && !runner.IsDestroyed ? runner : null;

    internal MotionCore Rent()
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new MotionCore();
        core.Runner = this;
        core.IsPlaying = true;
        _active.Add(core);
        return core;
    }

    /// <summary>Kills every top-level motion (of <paramref name="target"/> only, when given).</summary>
    public int KillAll(SceneObject? target = null, bool complete = false)
    {
        var killed = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.IsKilled || core.IsChild) continue;
            if (target != null && core.Target != target) continue;
            core.Kill(complete);
            killed++;
        }
        return killed;
    }

    protected override void OnFrame()
    {
        Compact();
        var dt = Engine.Time.DeltaTime;
        var real = Engine.Time.UnscaledDeltaTime;
        _updating = true;
        // Motions made during this pass (by callbacks) start on the next frame.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.IsKilled || core.IsChild) continue;
            // Paused and kept motions go too, so that a destroyed form leaves nothing behind.
            if (core.Target != null && core.Target.IsDestroyed)
            {
                core.KillInternal();
                continue;
            }
            if (!core.IsPlaying) continue;
            try
            {
                core.Advance(core.UseRealTime ? real : dt);
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Framework, $"motion: a {core.Describe()} failed and was killed", ex);
                core.KillInternal();
                continue;
            }
            if (core.IsKilled || !core.IsComplete) continue;
            core.IsPlaying = false;
            if (core.AutoKill) core.KillInternal();
        }
        _updating = false;
    }

    /// <summary>Returns killed motions to the pool and drops children (their sequence drives them).</summary>
    private void Compact()
    {
        if (_updating) return;
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (core.IsChild) continue;
            if (core.IsKilled)
            {
                core.ResetForPool(_pool);
                _pool.Push(core);
                continue;
            }
            _active[write++] = core;
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    protected override void OnDestroyed()
    {
        for (var i = 0; i < _active.Count; i++)
            if (!_active[i].IsKilled && !_active[i].IsChild) _active[i].KillInternal();
        Compact();
        if (Runners.TryGetValue(Engine, out var registered) && registered == this) Runners.Remove(Engine);
    }
}
