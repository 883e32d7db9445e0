using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>What of a vehicle's box part its far version keeps.</summary>
public enum FarForm
{
    /// <summary>Nothing: a part thinner than a pixel or two from afar (a grille slat, a mirror arm).</summary>
    Drop,
    /// <summary>The box without its bottom.</summary>
    Box,
    /// <summary>The four upright sides (a glass band whose top the roof covers).</summary>
    Prism,
    /// <summary>The two faces to the sides (a pillar that shows only as a strip across the side glass).</summary>
    Sides,
    /// <summary>The face to the right side only (a door on the kerb side).</summary>
    Right,
    /// <summary>The front face only (a head lamp).</summary>
    Front,
    /// <summary>The rear face only (a tail lamp).</summary>
    Rear,
}

/// <summary>
/// Adds a vehicle's box part to its full mesh and, in the form asked for, to its far mesh: the same place, size
/// and colour, so the far version keeps the outline and colours and leaves out only faces nobody sees from afar.
/// Vehicles face -z.
/// </summary>
public static class VehicleParts
{
    public static void Add(MeshBuilder full, MeshBuilder far, Vector3 center, Vector3 size, Color color, FarForm form)
    {
        full.Append(ProceduralMeshes.Box(size, color), Matrix4x4.CreateTranslation(center));
        AddFar(far, center, size, color, form);
    }

    /// <summary>Adds the part to a cheaper mesh only, in the form asked for.</summary>
    public static void AddFar(MeshBuilder far, Vector3 center, Vector3 size, Color color, FarForm form)
    {
        var (min, max) = (center - size * 0.5f, center + size * 0.5f);
        var (x0, y0, z0, x1, y1, z1) = (min.X, min.Y, min.Z, max.X, max.Y, max.Z);
        switch (form)
        {
            case FarForm.Box:
                MeshKit.Box(far, min, max, color);
                break;
            case FarForm.Prism:
                MeshKit.Prism(far, min, max, color);
                break;
            case FarForm.Sides:
                far.AddQuad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Axis.X, color);
                far.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Axis.X, color);
                break;
            case FarForm.Right:
                far.AddQuad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Axis.X, color);
                break;
            case FarForm.Front:
                far.AddQuad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Axis.Z, color);
                break;
            case FarForm.Rear:
                far.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Axis.Z, color);
                break;
        }
    }
}
