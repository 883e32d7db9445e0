/*
 * Looks a mesh up by shape, size and offset under a lock, building and storing it on a miss, so
 * equal requests share one instance and its device upload.
 */
using System.Numerics;

namespace Cobble.Rendering;

/// <summary>One mesh per built-in shape and size, shared by all renderers that ask for it.</summary>
internal static class PrimitiveMeshCache
{
    private static readonly Dictionary<(PrimitiveShape, Vector3, Vector3), Mesh> Cache = [];

    public static Mesh Get(PrimitiveShape shape, Vector3 size, Vector3 offset)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((shape, size, offset), out var m)) return m;
            // X is a diameter, so a cylinder of size (2, 3, 5) gets radius 1 and height 3; its
            // unused Z still makes a separate cache entry.
            var data = shape switch
            {
                PrimitiveShape.Box => ProceduralMeshes.Box(size, Color.White),
                PrimitiveShape.Cylinder => ProceduralMeshes.Cylinder(size.X * 0.5f, size.Y, 20, Color.White),
                PrimitiveShape.Plane => ProceduralMeshes.Plane(size.X, size.Z, Color.White),
                PrimitiveShape.Sphere => ProceduralMeshes.Sphere(size.X * 0.5f, 12, 18, Color.White),
                _ => new MeshData(),
            };
            // Must run before the Mesh is constructed, which computes the culling bounds once from
            // these positions.
            if (offset != Vector3.Zero)
                for (var i = 0; i < data.Positions.Count; i++) data.Positions[i] += offset;
            m = new Mesh(data, $"{shape} {size}");
            Cache[(shape, size, offset)] = m;
            return m;
        }
    }
}
