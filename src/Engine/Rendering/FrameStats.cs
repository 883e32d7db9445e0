namespace Cobble.Rendering;

/// <summary>What the last frame drew, for benchmarks and the debug page.</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Culled;
    public int Cameras;
}
