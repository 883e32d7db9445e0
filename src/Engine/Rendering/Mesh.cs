using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// A mesh asset: CPU data plus its upload on each graphics device that drew it, made on first draw there.
/// Shared by every renderer that shows the same shape, also across engines (the mesh caches keep one per
/// shape): each engine's device holds its own copy and frees only its own.
/// </summary>
public sealed class Mesh
{
    // Copy-on-write, so drawing reads it without a lock; uploads and releases (rare) take the lock.
    private volatile Upload[] _uploads = [];
    private readonly Lock _gate = new();

    private readonly record struct Upload(IGraphicsDevice Device, MeshHandle Handle);

    public Mesh(MeshData data, string name = "mesh")
    {
        Data = data;
        Name = name;
        (BoundsMin, BoundsMax) = data.ComputeBounds();
        TriangleCount = data.Indices.Count / 3;
    }

    /// <summary>Triangles in the data as given (the count a draw costs).</summary>
    public int TriangleCount { get; }

    public string Name { get; }
    public MeshData Data { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>Radius of a sphere around <see cref="BoundsCenter"/> that holds the mesh.</summary>
    public float BoundsRadius => Vector3.Distance(BoundsMin, BoundsMax) * 0.5f;

    internal MeshHandle GetHandle(IGraphicsDevice device)
    {
        var uploads = _uploads;
        for (var i = 0; i < uploads.Length; i++)
            if (uploads[i].Device == device) return uploads[i].Handle;
        lock (_gate)
        {
            foreach (var u in _uploads)
                if (u.Device == device) return u.Handle;
            var handle = device.UploadMesh(Data);
            // A failed upload is not kept: the next draw tries again.
            if (handle.IsValid) _uploads = [.. _uploads, new Upload(device, handle)];
            return handle;
        }
    }

    /// <summary>True when this mesh has a live copy on <paramref name="device"/>.</summary>
    internal bool IsUploadedTo(IGraphicsDevice device)
    {
        var uploads = _uploads;
        for (var i = 0; i < uploads.Length; i++)
            if (uploads[i].Device == device) return true;
        return false;
    }

    /// <summary>Frees the copy on <paramref name="device"/>; the copies on other devices stay.</summary>
    internal void Release(IGraphicsDevice device)
    {
        lock (_gate)
        {
            var index = Array.FindIndex(_uploads, u => u.Device == device);
            if (index < 0) return;
            device.ReleaseMesh(_uploads[index].Handle);
            _uploads = [.. _uploads[..index], .. _uploads[(index + 1)..]];
        }
    }
}
