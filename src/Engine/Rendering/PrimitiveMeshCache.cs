/*
 * Builds the mesh for a built-in shape on the first request and returns the same instance for
 * later requests with equal shape, size, offset and detail level. Both getters go through one
 * locked lookup, which also builds, so two threads cannot make the same mesh twice. Entries are
 * never removed, so each new size or offset adds to memory.
 */
using System.Numerics;

namespace Cobble.Rendering;

/// <summary>One mesh per built-in shape and size, shared by all renderers that ask for it.</summary>
internal static class PrimitiveMeshCache
{
    /// <summary>
    /// Size parts a shape ignores still count: cylinders sized (1, 2, 1) and (1, 2, 5) get
    /// separate, identical meshes. A stored null means there is no cheaper version.
    /// </summary>
    private static readonly Dictionary<(PrimitiveShape, Vector3, Vector3, bool), Mesh?> Cache = [];

    /// <summary>
    /// Not null, because the full-detail fallback gives even None an empty mesh.
    /// </summary>
    public static Mesh Get(PrimitiveShape shape, Vector3 size, Vector3 offset) => Lookup(shape, size, offset, low: false)!;

    /// <summary>The round shapes with fewer sides, for when they are small on screen; null for the flat ones.</summary>
    public static Mesh? GetLowDetail(PrimitiveShape shape, Vector3 size, Vector3 offset) => Lookup(shape, size, offset, low: true);

    private static Mesh? Lookup(PrimitiveShape shape, Vector3 size, Vector3 offset, bool low)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((shape, size, offset, low), out var m)) return m;
            var data = (shape, low) switch
            {
                (PrimitiveShape.Box, false) => ProceduralMeshes.Box(size, Color.White),
                (PrimitiveShape.Cylinder, false) => ProceduralMeshes.Cylinder(size.X * 0.5f, size.Y, 20, Color.White),
                (PrimitiveShape.Cylinder, true) => ProceduralMeshes.Cylinder(size.X * 0.5f, size.Y, 8, Color.White),
                (PrimitiveShape.Plane, false) => ProceduralMeshes.Plane(size.X, size.Z, Color.White),
                (PrimitiveShape.Sphere, false) => ProceduralMeshes.Sphere(size.X * 0.5f, 12, 18, Color.White),
                (PrimitiveShape.Sphere, true) => ProceduralMeshes.Sphere(size.X * 0.5f, 5, 8, Color.White),
                (_, false) => new MeshData(),
                _ => null,
            };
            // The shift is baked into the positions before the Mesh is made; normals and indices
            // are unaffected by it.
            if (data != null && offset != Vector3.Zero)
                for (var i = 0; i < data.Positions.Count; i++) data.Positions[i] += offset;
            m = data == null ? null : new Mesh(data, $"{shape} {size}{(low ? " low" : "")}");
            Cache[(shape, size, offset, low)] = m;
            return m;
        }
    }
}
