using System.Numerics;

namespace TesselGame;

/// <summary>
/// A road user's outline on the ground: a rectangle around a centre, turned to a heading. The autopilot
/// uses it to tell whether two outlines (now, or where they will be a moment later) come closer than a
/// margin, and how far apart they are.
/// </summary>
public readonly struct Footprint
{
    public readonly Vector2 Centre;
    public readonly Vector2 Forward;
    public readonly float HalfLength;
    public readonly float HalfWidth;

    public Footprint(Vector3 centre, Vector3 forward, float halfLength, float halfWidth)
    {
        Centre = new Vector2(centre.X, centre.Z);
        var f = new Vector2(forward.X, forward.Z);
        var length = f.Length();
        Forward = length > 1e-5f ? f / length : new Vector2(0f, -1f);
        HalfLength = halfLength;
        HalfWidth = halfWidth;
    }

    /// <summary>The outline of a road user as it stands now.</summary>
    public static Footprint Of(IRoadUser user) => new(user.RoadPosition, user.RoadForward, user.HalfLength, user.HalfWidth);

    /// <summary>The same outline moved to <paramref name="centre"/> and turned to <paramref name="forward"/>.</summary>
    public Footprint At(Vector3 centre, Vector3 forward) => new(centre, forward, HalfLength, HalfWidth);

    /// <summary>The largest gap between the two outlines along any of their four edge directions; 0 or less when they overlap.</summary>
    public static float Gap(in Footprint a, in Footprint b)
    {
        var gap = float.MinValue;
        var ar = new Vector2(-a.Forward.Y, a.Forward.X);
        var br = new Vector2(-b.Forward.Y, b.Forward.X);
        gap = MathF.Max(gap, Separation(a, b, a.Forward));
        gap = MathF.Max(gap, Separation(a, b, ar));
        gap = MathF.Max(gap, Separation(a, b, b.Forward));
        gap = MathF.Max(gap, Separation(a, b, br));
        return gap;
    }

    /// <summary>Half the outline's extent along the ground direction <paramref name="axis"/> (unit length).</summary>
    public float Reach(Vector2 axis)
    {
        var right = new Vector2(-Forward.Y, Forward.X);
        return MathF.Abs(Vector2.Dot(Forward, axis)) * HalfLength + MathF.Abs(Vector2.Dot(right, axis)) * HalfWidth;
    }

    private static float Separation(in Footprint a, in Footprint b, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis)) - a.Reach(axis) - b.Reach(axis);
}
