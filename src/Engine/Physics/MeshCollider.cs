using System.Numerics;
using System.Runtime.InteropServices;
using Cobble.Logging;
using Cobble.Rendering;
using Jitter2.Collision.Shapes;

namespace Cobble.Physics;

/// <summary>
/// Triangle geometry for static scenery (roads, kerbs, building shells). The surface is hollow and has
/// no mass: use it for ground and walls, not for moving bodies. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? _mesh;

    /// <summary>The triangles, in the object's local space.</summary>
    public MeshData? Mesh
    {
        get => _mesh;
        set { if (!ReferenceEquals(_mesh, value)) { _mesh = value; Changed(); } }
    }

    /// <summary>Call after editing the mesh data in place so that the shapes are rebuilt.</summary>
    public void MarkMeshChanged() => Changed();

    internal override bool IsMesh => true;

    internal override RigidBodyShape? CreateShape(Vector3 lossyScale) => null;

    internal override void CreateMeshShapes(in Matrix4x4 toBody, List<RigidBodyShape> output)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.TriangleCount == 0) return;
        if (Body is { IsStatic: false, Component.IsKinematic: false })
            Log.Warning(LogChannel.Engine, $"mesh collider on '{Owner.Name}' is part of a moving body; its triangles add no mass");

        var source = CollectionsMarshal.AsSpan(mesh.Positions);
        var vertices = new Vector3[source.Length];
        for (var i = 0; i < source.Length; i++) vertices[i] = Vector3.Transform(source[i], toBody);
        var indices = CollectionsMarshal.AsSpan(mesh.Indices);
        indices = indices[..(indices.Length - indices.Length % 3)];

        TriangleMesh triangles;
        try
        {
            triangles = TriangleMesh.Create<Vector3>(vertices, indices, true);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, $"mesh collider on '{Owner.Name}' could not use its mesh", ex);
            return;
        }
        foreach (var shape in TriangleShape.CreateAllShapes(triangles)) output.Add(shape);
    }
}
