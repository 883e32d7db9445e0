namespace Cobble.Rendering;

/// <summary>Built-in shapes a mesh renderer can show without a mesh asset (handy in scene files).</summary>
public enum PrimitiveShape
{
    None,
    Box,
    Cylinder,
    Plane,
    Sphere,
}
