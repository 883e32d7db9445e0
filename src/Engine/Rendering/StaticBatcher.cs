using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// Merges the mesh renderers under a root that never move (buildings, kerbs, trees) into one
/// mesh per look, so a city block costs a few draw calls instead of hundreds. Colours move into
/// the vertices; the original renderers are switched off.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Merges every enabled renderer under <paramref name="root"/>; returns how many were merged.</summary>
    public static int Merge(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        var groups = new Dictionary<(TextureHandle, bool, float), List<(MeshData, Matrix4x4, Color?)>>();
        var merged = 0;
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Owner == root) continue;
            var mesh = r.Mesh ?? (r.Shape != PrimitiveShape.None ? PrimitiveMeshCache.Get(r.Shape, r.Size, r.Offset) : null);
            if (mesh == null) continue;
            var key = (r.Texture?.Handle ?? default, r.Unlit, r.Emission);
            if (!groups.TryGetValue(key, out var parts)) groups[key] = parts = [];
            parts.Add((mesh.Data, r.Transform.WorldMatrix * toRoot, r.Color));
            r.Enabled = false;
            merged++;
        }
        var index = 0;
        foreach (var (key, parts) in groups)
        {
            var holder = index == 0 && root.GetComponent<MeshRenderer>() == null ? root : root.Engine.CreateObject($"{root.Name} batch {index}", root.Transform);
            var mr = holder.AddComponent<MeshRenderer>();
            mr.Mesh = new Mesh(ProceduralMeshes.Merge(parts), $"{root.Name} batch {index}");
            mr.Color = Color.White;
            mr.Unlit = key.Item2;
            mr.Emission = key.Item3;
            if (key.Item1.IsValid)
            {
                foreach (var r in renderers)
                    if (r.Texture?.Handle == key.Item1) { mr.Texture = r.Texture; break; }
            }
            index++;
        }
        return merged;
    }
}
