using System.Numerics;

namespace Cobble;

/// <summary>The world's unit axes by their role in this engine: +Y is up, -Z is forward, +X is right.</summary>
public static class Axis
{
    public static readonly Vector3 X = new(1f, 0f, 0f);
    public static readonly Vector3 Y = new(0f, 1f, 0f);
    public static readonly Vector3 Z = new(0f, 0f, 1f);

    public static readonly Vector3 Up = Y;
    public static readonly Vector3 Down = new(0f, -1f, 0f);
    public static readonly Vector3 Right = X;
    public static readonly Vector3 Forward = new(0f, 0f, -1f);
}
