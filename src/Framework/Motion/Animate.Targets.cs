using System.Numerics;
using Cobble;
using Cobble.UI;

namespace Trellis.Motion;

public static partial class Animate
{
    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public static MotionHandle MoveLocal(this Transform transform, Vector3 to, float duration) =>
        OnTransform(transform, MotionValueKind.LocalPosition, new Vector4(to, 0), duration);

    /// <summary>Scales the transform's local scale to <paramref name="to"/>.</summary>
    public static MotionHandle ScaleLocal(this Transform transform, Vector3 to, float duration) =>
        OnTransform(transform, MotionValueKind.LocalScale, new Vector4(to, 0), duration);

    /// <summary>Scales the transform's local scale to <paramref name="to"/> on every axis.</summary>
    public static MotionHandle ScaleLocal(this Transform transform, float to, float duration) =>
        ScaleLocal(transform, new Vector3(to), duration);

    /// <summary>Turns the transform's local rotation to the Euler angles <paramref name="eulerDegrees"/> (pitch X, yaw Y, roll Z).</summary>
    public static MotionHandle RotateLocal(this Transform transform, Vector3 eulerDegrees, float duration, RotationPath path = RotationPath.Shortest) =>
        OnTransform(transform, path == RotationPath.Euler ? MotionValueKind.LocalEuler : MotionValueKind.LocalRotation, new Vector4(eulerDegrees, 0), duration);

    /// <summary>
    /// Shakes the transform's local position about where it is when the shake starts, and leaves it there at the end.
    /// </summary>
    /// <param name="strength">Largest offset on each axis (0 keeps an axis still).</param>
    /// <param name="vibrato">Turns per second.</param>
    /// <param name="randomness">0: every turn heads straight back; 1: every turn heads anywhere.</param>
    /// <param name="fadeOut">Shrinks the turns towards the end.</param>
    /// <param name="random">Source of the turns (seed one for repeatable shakes); the runner's by default.</param>
    public static MotionHandle ShakeLocal(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 0.5f, bool snapping = false, bool fadeOut = true, Random? random = null)
    {
        var handle = OnTransform(transform, MotionValueKind.ShakeLocalPosition, default, duration);
        SetUpShake(handle, strength, vibrato, randomness, snapping, fadeOut, random);
        return handle;
    }

    /// <summary>Moves a UI rectangle's anchored position (reference pixels, y down) to <paramref name="to"/>.</summary>
    public static MotionHandle MoveAnchored(this UiRect rect, Vector2 to, float duration)
    {
        if (rect == null) return Missing("UI move", "rectangle");
        var core = Rent(rect.Engine, MotionValueKind.AnchoredPosition, rect.Owner, new Vector4(to, 0, 0), duration);
        core.Rect = rect;
        return new MotionHandle(core);
    }

    /// <summary>Shakes a UI rectangle's anchored position; the parameters are those of <see cref="ShakeLocal"/> (the z strength is unused).</summary>
    public static MotionHandle ShakeAnchored(this UiRect rect, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 0.5f, bool snapping = false, bool fadeOut = true, Random? random = null)
    {
        if (rect == null) return Missing("UI shake", "rectangle");
        var core = Rent(rect.Engine, MotionValueKind.ShakeAnchoredPosition, rect.Owner, default, duration);
        core.Rect = rect;
        var handle = new MotionHandle(core);
        SetUpShake(handle, new Vector3(strength, 0), vibrato, randomness, snapping, fadeOut, random);
        return handle;
    }

    /// <summary>Changes a UI graphic's colour (alpha included) to <paramref name="to"/>.</summary>
    public static MotionHandle TintTo(this UiGraphic graphic, Color to, float duration) =>
        OnGraphic(graphic, MotionValueKind.GraphicColor, MotionCore.ToVector(to), duration);

    /// <summary>Changes only the alpha (0..1) of a UI graphic's colour to <paramref name="alpha"/>.</summary>
    public static MotionHandle FadeTo(this UiGraphic graphic, float alpha, float duration) =>
        OnGraphic(graphic, MotionValueKind.GraphicAlpha, new Vector4(alpha, 0, 0, 0), duration);

    /// <summary>Changes a canvas group's alpha (0..1) to <paramref name="alpha"/>.</summary>
    public static MotionHandle FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        if (group == null) return Missing("fade", "canvas group");
        var core = Rent(group.Engine, MotionValueKind.GroupAlpha, group.Owner, new Vector4(alpha, 0, 0, 0), duration);
        core.Group = group;
        return new MotionHandle(core);
    }

    private static MotionHandle OnTransform(Transform transform, MotionValueKind kind, Vector4 to, float duration)
    {
        if (transform == null) return Missing("transform motion", "transform");
        var core = Rent(transform.Owner.Engine, kind, transform.Owner, to, duration);
        core.Transform = transform;
        return new MotionHandle(core);
    }

    private static MotionHandle OnGraphic(UiGraphic graphic, MotionValueKind kind, Vector4 to, float duration)
    {
        if (graphic == null) return Missing("colour motion", "graphic");
        var core = Rent(graphic.Engine, kind, graphic.Owner, to, duration);
        core.Graphic = graphic;
        return new MotionHandle(core);
    }

    private static void SetUpShake(MotionHandle handle, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, Random? random)
    {
        if (handle.Core is not { } core) return;
        core.ShakeStrength = strength;
        core.Vibrato = Math.Max(1, vibrato);
        core.Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 1f) : 0.5f;
        core.Snapping = snapping;
        core.FadeOut = fadeOut;
        core.ShakeRandom = random;
        core.Easing = Easing.Linear;
    }
}
