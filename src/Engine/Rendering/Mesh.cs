using System.Numerics;

namespace Cobble.Rendering;

/// <summary>
/// A mesh asset: CPU data plus its upload on the graphics device, made on first draw.
/// Shared by every renderer that shows the same shape.
/// </summary>
public sealed class Mesh
{
    private MeshHandle _handle;
    private IGraphicsDevice? _device;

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
        if (_handle.IsValid && _device == device) return _handle;
        _device = device;
        _handle = device.UploadMesh(Data);
        return _handle;
    }

    /// <summary>True when this mesh has a live copy on <paramref name="device"/>.</summary>
    internal bool IsUploadedTo(IGraphicsDevice device) => _handle.IsValid && _device == device;

    internal void Release()
    {
        if (_handle.IsValid) _device?.ReleaseMesh(_handle);
        _handle = default;
    }
}
