using System.Numerics;
using Cobble;
using Cobble.Logging;

namespace Trellis.Motion;

/// <summary>
/// Entry points of the motion package: value motions on transforms, UI rectangles, graphics and
/// canvas groups (also callable as extension methods on them), generic values through a getter
/// and a setter, timers and sequences. Every motion runs on its engine's <see cref="MotionRunner"/>,
/// made on first use; it starts on the next frame, reads its start value then, and advances in game
/// time (standing still while the time scale is 0) unless it asks for real time. A motion ends
/// quietly when its target object is destroyed (a sequence: the object of its first targeted step).
/// A missing target is logged and answered with an inactive handle.
/// </summary>
public static partial class Animate
{
    /// <summary>Moves a float from what <paramref name="getter"/> reads to <paramref name="to"/>, writing through <paramref name="setter"/>.</summary>
    /// <param name="target">When given, the motion ends quietly once this object is destroyed.</param>
    public static MotionHandle To(Engine engine, Func<float> getter, Action<float> setter, float to, float duration, SceneObject? target = null) =>
        Generic(engine, getter, setter, MotionValueKind.Float, new Vector4(to, 0, 0, 0), duration, target);

    /// <inheritdoc cref="To(Engine, Func{float}, Action{float}, float, float, SceneObject?)"/>
    public static MotionHandle To(Engine engine, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, SceneObject? target = null) =>
        Generic(engine, getter, setter, MotionValueKind.Vector2, new Vector4(to, 0, 0), duration, target);

    /// <inheritdoc cref="To(Engine, Func{float}, Action{float}, float, float, SceneObject?)"/>
    public static MotionHandle To(Engine engine, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, SceneObject? target = null) =>
        Generic(engine, getter, setter, MotionValueKind.Vector3, new Vector4(to, 0), duration, target);

    /// <inheritdoc cref="To(Engine, Func{float}, Action{float}, float, float, SceneObject?)"/>
    public static MotionHandle To(Engine engine, Func<Color> getter, Action<Color> setter, Color to, float duration, SceneObject? target = null) =>
        Generic(engine, getter, setter, MotionValueKind.Color, MotionCore.ToVector(to), duration, target);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> (game time unless switched to real time).</summary>
    public static MotionHandle After(Engine engine, float seconds, Action callback)
    {
        if (engine == null || callback == null) return Missing("timer", "engine or callback");
        var core = Rent(engine, MotionValueKind.None, null, default, seconds);
        core.Easing = Easing.Linear;
        core.Completed = callback;
        return new MotionHandle(core);
    }

    /// <summary>An empty sequence on <paramref name="engine"/>, to be filled before it plays.</summary>
    public static MotionSequence Sequence(Engine engine)
    {
        if (engine == null)
        {
            Log.Warning(LogChannel.Framework, "motion: a sequence needs an engine; none given");
            return default;
        }
        var core = Rent(engine, MotionValueKind.None, null, default, 0);
        core.IsSequence = true;
        core.Easing = Easing.Linear;
        return new MotionSequence(core);
    }

    /// <summary>Kills every motion of <paramref name="engine"/>; answers how many.</summary>
    public static int KillAll(Engine engine, bool complete = false) => MotionRunner.Existing(engine)?.KillAll(null, complete) ?? 0;

    /// <summary>
    /// Kills the motions that change <paramref name="target"/> or a component of it, and the sequences
    /// whose first targeted step does; answers how many.
    /// </summary>
    public static int KillMotions(this SceneObject target, bool complete = false) =>
        target == null ? 0 : MotionRunner.Existing(target.Engine)?.KillAll(target, complete) ?? 0;

    private static MotionHandle Generic(Engine engine, Delegate getter, Delegate setter, MotionValueKind kind, Vector4 to, float duration, SceneObject? target)
    {
        if (engine == null || getter == null || setter == null) return Missing("value motion", "engine, getter or setter");
        var core = Rent(engine, kind, target, to, duration);
        core.Getter = getter;
        core.Setter = setter;
        return new MotionHandle(core);
    }

    private static MotionCore Rent(Engine engine, MotionValueKind kind, SceneObject? target, Vector4 end, float duration)
    {
        var core = MotionRunner.For(engine).Rent();
        core.ValueKind = kind;
        core.Target = target;
        core.EndValue = end;
        core.Duration = MotionHandle.Sanitize(duration);
        return core;
    }

    private static MotionHandle Missing(string what, string missing)
    {
        Log.Warning(LogChannel.Framework, $"motion: a {what} needs its {missing}; none given, nothing animated");
        return default;
    }
}
