using System.Numerics;

namespace TesselGame;

/// <summary>A compass direction on the city grid: north is the world's forward (-Z), east is +X.</summary>
public enum Heading
{
    North = 0,
    East = 1,
    South = 2,
    West = 3,
}

/// <summary>Grid steps, vectors and turns of <see cref="Heading"/>.</summary>
public static class HeadingExtensions
{
    /// <summary>The column step of one block along the heading.</summary>
    public static int DeltaColumn(this Heading h) => h switch { Heading.East => 1, Heading.West => -1, _ => 0 };

    /// <summary>The row step of one block along the heading (rows grow southwards).</summary>
    public static int DeltaRow(this Heading h) => h switch { Heading.South => 1, Heading.North => -1, _ => 0 };

    /// <summary>Unit vector of the heading in world space.</summary>
    public static Vector3 Vector(this Heading h) => new(h.DeltaColumn(), 0f, h.DeltaRow());

    /// <summary>Unit vector to the driver's right.</summary>
    public static Vector3 RightVector(this Heading h) => h.TurnRight().Vector();

    public static Heading TurnRight(this Heading h) => (Heading)(((int)h + 1) & 3);

    public static Heading TurnLeft(this Heading h) => (Heading)(((int)h + 3) & 3);

    public static Heading Opposite(this Heading h) => (Heading)(((int)h + 2) & 3);

    /// <summary>Yaw in degrees for an object whose forward (-Z) should point along the heading.</summary>
    public static float YawDegrees(this Heading h) => h switch
    {
        Heading.North => 0f,
        Heading.East => -90f,
        Heading.South => 180f,
        _ => 90f,
    };

    /// <summary>The heading's letter in level descriptions (N, E, S, W), or false for another character.</summary>
    public static bool TryParse(char letter, out Heading heading)
    {
        switch (char.ToUpperInvariant(letter))
        {
            case 'N': heading = Heading.North; return true;
            case 'E': heading = Heading.East; return true;
            case 'S': heading = Heading.South; return true;
            case 'W': heading = Heading.West; return true;
            default: heading = Heading.North; return false;
        }
    }
}
