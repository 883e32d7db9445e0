using System.Numerics;

namespace Cobble.Rendering;

/// <summary>One mesh per built-in shape and size, shared by all renderers that ask for it.</summary>
internal static class PrimitiveMeshCache
{
    private enum Detail { Full, Mid, Low }

    private static readonly Dictionary<(PrimitiveShape, Vector3, Vector3, Detail), Mesh?> Cache = [];

    public static Mesh Get(PrimitiveShape shape, Vector3 size, Vector3 offset) => Lookup(shape, size, offset, Detail.Full)!;

    /// <summary>The round shapes with fewer sides, for when they are small on screen; null for the flat ones.</summary>
    public static Mesh? GetLowDetail(PrimitiveShape shape, Vector3 size, Vector3 offset) => Lookup(shape, size, offset, Detail.Low);

    /// <summary>The round shapes with a few sides fewer, for when they are middling on screen; null for the flat ones.</summary>
    public static Mesh? GetMidDetail(PrimitiveShape shape, Vector3 size, Vector3 offset) => Lookup(shape, size, offset, Detail.Mid);

    private static Mesh? Lookup(PrimitiveShape shape, Vector3 size, Vector3 offset, Detail detail)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((shape, size, offset, detail), out var m)) return m;
            var data = (shape, detail) switch
            {
                (PrimitiveShape.Box, Detail.Full) => ProceduralMeshes.Box(size, Color.White),
                (PrimitiveShape.Cylinder, Detail.Full) => ProceduralMeshes.Cylinder(size.X * 0.5f, size.Y, 20, Color.White),
                (PrimitiveShape.Cylinder, Detail.Mid) => ProceduralMeshes.Cylinder(size.X * 0.5f, size.Y, 12, Color.White),
                (PrimitiveShape.Cylinder, Detail.Low) => ProceduralMeshes.Cylinder(size.X * 0.5f, size.Y, 8, Color.White),
                (PrimitiveShape.Plane, Detail.Full) => ProceduralMeshes.Plane(size.X, size.Z, Color.White),
                (PrimitiveShape.Sphere, Detail.Full) => ProceduralMeshes.Sphere(size.X * 0.5f, 12, 18, Color.White),
                (PrimitiveShape.Sphere, Detail.Mid) => ProceduralMeshes.Sphere(size.X * 0.5f, 8, 12, Color.White),
                (PrimitiveShape.Sphere, Detail.Low) => ProceduralMeshes.Sphere(size.X * 0.5f, 5, 8, Color.White),
                (_, Detail.Full) => new MeshData(),
                _ => null,
            };
            if (data != null && offset != Vector3.Zero)
                for (var i = 0; i < data.Positions.Count; i++) data.Positions[i] += offset;
            m = data == null ? null : new Mesh(data, $"{shape} {size}{(detail == Detail.Full ? "" : detail == Detail.Mid ? " mid" : " low")}");
            Cache[(shape, size, offset, detail)] = m;
            return m;
        }
    }
}
