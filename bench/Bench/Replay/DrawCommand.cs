using System.Numerics;
using Cobble.Rendering;

namespace Cobble.Bench.Replay;

/// <summary>What one recorded call to the drawing backend was.</summary>
internal enum DrawOp : byte
{
    BeginFrame,
    BeginWorld,
    DrawMesh,
    EndWorld,
    Rect,
    RectOutline,
    Texture,
    Text,
    PushClip,
    PopClip,
    EndFrame,
}

/// <summary>
/// One recorded backend call with its arguments. A plain struct in a preallocated array, so recording a
/// frame allocates nothing; text is kept as a slice of a shared character pool, a world view as an index
/// into the recorder's list of views.
/// </summary>
internal struct DrawCommand
{
    public DrawOp Op;
    public int Handle;
    public Material Material;
    public Matrix4x4 World;
    public RectF Rect;
    public RectF Source;
    public Color Color;
    public float Size;
    public float Spacing;
    public Vector2 Position;
    public int TextStart;
    public int TextLength;
    public int View;
}
