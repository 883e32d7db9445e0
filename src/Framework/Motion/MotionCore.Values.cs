/*
 * Reads, blends and writes the value that a motion drives. When a motion first starts, Capture
 * stores the current value in From and works out To; after that RenderLoop calls Apply with eased
 * progress, and Apply writes the result to the target. Most values travel as a Vector4 so that one
 * blend serves them, while rotations use quaternions and shakes follow a path of offsets built at
 * capture. ValueKind decides which target field or delegate is used, and ResetValues clears the
 * state before the object is pooled.
 */
using System.Numerics;
using Cobble;
using Cobble.UI;

namespace Trellis.Motion;

internal sealed partial class MotionCore
{
    /// <summary>
    /// Selects the branch in ReadCurrent and Apply. The field that branch uses must be set
    /// beforehand, as it is read without a null check. None makes Apply do nothing, as for a timer.
    /// </summary>
    internal MotionValueKind ValueKind;

    /// <summary>The object whose destruction ends the motion quietly (null: a generic value or a timer).</summary>
    internal SceneObject? Target;

    internal Transform? Transform;
    internal UiGraphic? Graphic;
    internal CanvasGroup? Group;
    internal UiRect? Rect;
    /// <summary>
    /// Getter is cast to a Func and Setter to an Action of the type ValueKind names, so a
    /// mismatched pair throws on the cast. Getter runs once at capture, Setter on every Apply.
    /// </summary>
    internal Delegate? Getter;
    internal Delegate? Setter;

    /// <summary>The end value as asked for (an offset when <see cref="Relative"/>).</summary>
    internal Vector4 EndValue;
    /// <summary>
    /// Components that the kind does not use stay 0; a Float lives in X alone.
    /// </summary>
    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;
    internal bool Relative;
    internal bool Snapping;
    /// <summary>
    /// Stays true through rewinds and restarts, so the start value is not read again; only
    /// ResetValues clears it.
    /// </summary>
    internal bool FromCaptured;

    // Shake: a path of offsets from the start, generated when the motion starts.
    internal Vector3 ShakeStrength;
    /// <summary>
    /// Turning points per second: BuildShakePath multiplies it by Duration.
    /// </summary>
    internal int Vibrato;
    internal float Randomness;
    internal bool FadeOut;
    internal Random? ShakeRandom;
    /// <summary>
    /// Can be longer than the path in use, because the array is kept for later motions; only the
    /// first ShakeCount points count.
    /// </summary>
    internal Vector3[] ShakePoints = [];
    internal int ShakeCount;

    /// <summary>Reads the start value from the target, once: restarts and loops replay the same path.</summary>
    private void Capture()
    {
        FromCaptured = true;
        From = ReadCurrent();
        // With a start of 10 and an EndValue of 5, a relative motion ends at 15 and an absolute
        // one at 5.
        To = Relative ? From + EndValue : EndValue;
        switch (ValueKind)
        {
            case MotionValueKind.LocalRotation:
                FromRotation = Transform!.LocalRotation;
                // The offset is multiplied on the right, so a relative turn goes about the
                // object's own axes as they stand at the start.
                ToRotation = Relative
                    ? FromRotation * MathUtil.FromEulerDegrees(Xyz(EndValue))
                    : MathUtil.FromEulerDegrees(Xyz(EndValue));
                break;
            case MotionValueKind.ShakeLocalPosition:
            case MotionValueKind.ShakeAnchoredPosition:
                // Needs the final Duration, since that sets the number of points.
                BuildShakePath();
                break;
        }
    }

    /// <summary>
    /// LocalRotation is not listed and yields zero, because Capture keeps its start in FromRotation
    /// instead.
    /// </summary>
    private Vector4 ReadCurrent() => ValueKind switch
    {
        MotionValueKind.Float => new Vector4(((Func<float>)Getter!)(), 0, 0, 0),
        MotionValueKind.Vector2 => new Vector4(((Func<Vector2>)Getter!)(), 0, 0),
        MotionValueKind.Vector3 => new Vector4(((Func<Vector3>)Getter!)(), 0),
        MotionValueKind.Color => ToVector(((Func<Color>)Getter!)()),
        MotionValueKind.LocalPosition or MotionValueKind.ShakeLocalPosition => new Vector4(Transform!.LocalPosition, 0),
        MotionValueKind.LocalScale => new Vector4(Transform!.LocalScale, 0),
        MotionValueKind.LocalEuler => new Vector4(Transform!.LocalEulerAngles, 0),
        MotionValueKind.AnchoredPosition or MotionValueKind.ShakeAnchoredPosition => new Vector4(Rect!.AnchoredPosition, 0, 0),
        MotionValueKind.GraphicColor => ToVector(Graphic!.Color),
        MotionValueKind.GraphicAlpha => new Vector4(Graphic!.Color.Af, 0, 0, 0),
        MotionValueKind.GroupAlpha => new Vector4(Group!.Alpha, 0, 0, 0),
        _ => Vector4.Zero,
    };

    /// <summary>Sets the target to the value at eased progress <paramref name="e"/> (outside 0..1 for overshooting curves).</summary>
    private void Apply(float e)
    {
        // Before capture From and To are still zero, so writing now would wipe the target's real
        // value.
        if (ValueKind == MotionValueKind.None || !FromCaptured) return;
        if (Target != null && Target.IsDestroyed) return;
        // The blend is not clamped, so overshooting curves work: from 0 to 100, an e of 1.1 gives
        // 110.
        var v = From + (To - From) * e;
        switch (ValueKind)
        {
            case MotionValueKind.Float:
                ((Action<float>)Setter!)(v.X);
                break;
            case MotionValueKind.Vector2:
                ((Action<Vector2>)Setter!)(Snap(new Vector2(v.X, v.Y)));
                break;
            case MotionValueKind.Vector3:
                ((Action<Vector3>)Setter!)(Snap(Xyz(v)));
                break;
            case MotionValueKind.Color:
                ((Action<Color>)Setter!)(ToColor(v));
                break;
            case MotionValueKind.LocalPosition:
                Transform!.LocalPosition = Snap(Xyz(v));
                break;
            case MotionValueKind.LocalScale:
                Transform!.LocalScale = Xyz(v);
                break;
            case MotionValueKind.LocalEuler:
                Transform!.LocalEulerAngles = Xyz(v);
                break;
            case MotionValueKind.LocalRotation:
                // Slerp takes the shorter way round, so a relative turn of 270 degrees plays as 90
                // degrees in the opposite direction.
                Transform!.LocalRotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case MotionValueKind.AnchoredPosition:
                Rect!.AnchoredPosition = Snap(new Vector2(v.X, v.Y));
                break;
            case MotionValueKind.GraphicColor:
                Graphic!.Color = ToColor(v);
                break;
            case MotionValueKind.GraphicAlpha:
                // Takes red, green and blue from the graphic as it is now, so a change of colour
                // made meanwhile is kept.
                Graphic!.Color = Graphic.Color.WithAlpha(v.X);
                break;
            case MotionValueKind.GroupAlpha:
                Group!.Alpha = v.X;
                break;
            case MotionValueKind.ShakeLocalPosition:
                // Offsets are added to the captured start, not to the current position, so they
                // cannot pile up into drift.
                Transform!.LocalPosition = Snap(Xyz(From) + ShakeOffset(e));
                break;
            case MotionValueKind.ShakeAnchoredPosition:
                var offset = ShakeOffset(e);
                Rect!.AnchoredPosition = Snap(new Vector2(From.X + offset.X, From.Y + offset.Y));
                break;
        }
    }

    /// <summary>
    /// Makes the shake's turning points: one per vibration, each heading roughly back the way the
    /// last came (<see cref="Randomness"/> 0) or anywhere (1), shrinking towards the end when fading
    /// out; the last point is the start itself, so a finished shake always rests at its origin.
    /// </summary>
    private void BuildShakePath()
    {
        // A Vibrato of 10 over 0.5 seconds gives 5 points. At least 2 are needed: one real swing
        // plus the resting point, which also keeps the fade's divisor above zero.
        var count = Math.Max(2, (int)MathF.Round(Vibrato * (float)Duration));
        if (ShakePoints.Length < count) ShakePoints = new Vector3[count];
        ShakeCount = count;
        var random = ShakeRandom ?? Runner.Random;
        // Axes without strength are masked out before normalising, so the used axes share the full
        // unit length.
        var mask = new Vector3(ShakeStrength.X != 0 ? 1 : 0, ShakeStrength.Y != 0 ? 1 : 0, ShakeStrength.Z != 0 ? 1 : 0);
        var direction = RandomDirection(random, mask);
        for (var i = 0; i < count - 1; i++)
        {
            if (i > 0)
            {
                var free = RandomDirection(random, mask);
                // Halfway between two opposed directions the blend can shrink to almost nothing,
                // which cannot be normalised; the free direction stands in then.
                var turned = Vector3.Lerp(-direction, free, Randomness);
                direction = turned.LengthSquared() > 1e-6f ? Vector3.Normalize(turned) : free;
            }
            // With 5 points the factors are 1, 0.75, 0.5 and 0.25, and the final point is zero.
            var fade = FadeOut ? 1f - i / (float)(count - 1) : 1f;
            ShakePoints[i] = direction * ShakeStrength * fade;
        }
        ShakePoints[count - 1] = Vector3.Zero;
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, so that directions do not crowd
    /// towards the corners. Tiny vectors are dropped because dividing by their length is inexact.
    /// </summary>
    private static Vector3 RandomDirection(Random random, Vector3 mask)
    {
        // Normalising a zero vector would give NaN, so a shake without strength gets no direction
        // at all.
        if (mask == Vector3.Zero) return Vector3.Zero;
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * mask;
            var lengthSquared = v.LengthSquared();
            if (lengthSquared > 1e-4f && lengthSquared <= 1f) return v / MathF.Sqrt(lengthSquared);
        }
        // After 16 misses the diagonal of the used axes serves, which keeps the loop bounded.
        return Vector3.Normalize(mask);
    }

    /// <summary>Offset from the origin at progress <paramref name="e"/> along the turning points.</summary>
    private Vector3 ShakeOffset(float e)
    {
        if (ShakeCount == 0) return Vector3.Zero;
        // Each point ends one equal stretch of progress, and the first stretch leaves from the
        // origin. With 5 points, an e of 0.5 gives s = 2.5, halfway between points 1 and 2.
        // Clamping keeps overshooting curves on the path.
        var s = Math.Clamp(e, 0f, 1f) * ShakeCount;
        var index = (int)s;
        // At e = 1 the index equals ShakeCount, one past the last point, so the resting point is
        // returned directly.
        if (index >= ShakeCount) return ShakePoints[ShakeCount - 1];
        var previous = index == 0 ? Vector3.Zero : ShakePoints[index - 1];
        return Vector3.Lerp(previous, ShakePoints[index], s - index);
    }

    /// <summary>
    /// MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private Vector3 Snap(Vector3 v) => Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    private Vector2 Snap(Vector2 v) => Snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v;

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    internal static Vector4 ToVector(Color c) => new(c.Rf, c.Gf, c.Bf, c.Af);

    private static Color ToColor(Vector4 v) => Color.FromFloats(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Called by ResetForPool. Clearing the references lets targets and delegates be collected
    /// while this object waits in the pool.
    /// </summary>
    private void ResetValues()
    {
        ValueKind = MotionValueKind.None;
        Target = null;
        Transform = null;
        Graphic = null;
        Group = null;
        Rect = null;
        Getter = null;
        Setter = null;
        EndValue = default;
        From = default;
        To = default;
        // A default quaternion is all zeros and no valid rotation, hence Identity.
        FromRotation = Quaternion.Identity;
        ToRotation = Quaternion.Identity;
        Relative = false;
        Snapping = false;
        FromCaptured = false;
        ShakeStrength = default;
        Vibrato = 0;
        Randomness = 0;
        FadeOut = false;
        ShakeRandom = null;
        // Only the count is reset: ShakePoints keeps its array, and ShakeOffset returns zero while
        // the count is 0.
        ShakeCount = 0;
    }
}
