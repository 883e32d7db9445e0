namespace Cobble.Rendering;

/// <summary>What the last frame drew, for benchmarks and the debug page (summed over the cameras).</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Culled;
    public int Cameras;
    /// <summary>Renderers the cameras considered (with a mesh, in their culling mask), and their triangles.</summary>
    public int Renderers;
    public long TrianglesConsidered;
    /// <summary>Left out by each test in turn, with the triangles each saved.</summary>
    public int CulledByView, CulledByDistance, CulledBySize, CulledByOcclusion;
    public long TrianglesAfterView, TrianglesAfterDistance, TrianglesAfterSize, TrianglesAfterOcclusion;
    /// <summary>Triangles sent to the device (after the low-detail swap for small renderers).</summary>
    public long Triangles;
    /// <summary>Renderers drawn with their low-detail mesh.</summary>
    public int LowDetail;
    /// <summary>Occluder faces drawn into the occlusion buffers.</summary>
    public int OccluderFaces;
}
