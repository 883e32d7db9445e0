using System.Numerics;

namespace Cobble.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw; when null, <see cref="Shape"/> with <see cref="Size"/> makes one.</summary>
    public Mesh? Mesh;
    public PrimitiveShape Shape = PrimitiveShape.None;
    /// <summary>Size of the built-in shape (box: x,y,z; cylinder: diameter, height, -; plane: x, -, z; sphere: diameter).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the built-in shape from the object's origin.</summary>
    public Vector3 Offset = Vector3.Zero;
    public Color Color = Color.White;
    public Texture? Texture;
    public bool Unlit;
    public float Emission;
    /// <summary>Skipped by cameras whose culling mask lacks this bit.</summary>
    public int RenderLayer = 1;
    /// <summary>
    /// When above zero, the mesh is left out while the camera is farther than this from its box: small details
    /// (lamps, trees) that cost many triangles and are only a few pixels from afar.
    /// </summary>
    public float DrawDistance;
    /// <summary>
    /// A cheaper version of <see cref="Mesh"/> (fewer sides to a wheel or a head) drawn while the mesh's bounding
    /// sphere is less than <see cref="LowDetailBelowPixels"/> pixels in radius on screen. Built-in round shapes get
    /// one of their own.
    /// </summary>
    public Mesh? LowDetailMesh;
    public float LowDetailBelowPixels = 14f;
    /// <summary>
    /// A version between the two (a wheel with 12 sides instead of 20) drawn while the bounding sphere is less than
    /// <see cref="MidDetailBelowPixels"/> pixels in radius but not yet small enough for <see cref="LowDetailMesh"/>:
    /// its outline then strays from the full one's by about a pixel at most. Built-in round shapes get one of their own.
    /// </summary>
    public Mesh? MidDetailMesh;
    public float MidDetailBelowPixels = 30f;
    /// <summary>
    /// When above zero, the renderer is left out while its bounding sphere is less than this many pixels in radius
    /// on screen: a part (a wheel) that the cheaper version of what it belongs to draws itself.
    /// </summary>
    public float HideBelowPixels;

    /// <summary>What the last camera that considered this renderer did with it, and the frame it did so.</summary>
    public CullStage LastCull { get; internal set; }
    public long LastCullFrame { get; internal set; } = -1;
    /// <summary>How many triangles the last camera that drew this renderer sent (of the full or a cheaper version).</summary>
    public int LastDrawnTriangles { get; internal set; }

    public Material Material => new(Color) { Texture = Texture?.Handle ?? default, Unlit = Unlit, Emission = Emission };

    protected override void OnEnabled()
    {
        BuildShapeMesh();
        Engine.Rendering.Register(this);
    }

    /// <summary>
    /// The mesh to draw: <see cref="Mesh"/>, or the built-in shape's when the shape was given only after the renderer
    /// was switched on (a component added and then set up), so such a renderer is drawn too.
    /// </summary>
    internal Mesh? DrawnMesh => Mesh ?? (Shape != PrimitiveShape.None ? BuildShapeMesh() : null);

    private Mesh? BuildShapeMesh()
    {
        if (Mesh == null && Shape != PrimitiveShape.None)
        {
            Mesh = PrimitiveMeshCache.Get(Shape, Size, Offset);
            LowDetailMesh ??= PrimitiveMeshCache.GetLowDetail(Shape, Size, Offset);
            MidDetailMesh ??= PrimitiveMeshCache.GetMidDetail(Shape, Size, Offset);
        }
        return Mesh;
    }

    /// <summary>
    /// Radius of the sphere round the drawn mesh's box in its own space (zero without a mesh); the built-in shape's
    /// mesh is made now if it has none yet. Its size on screen chooses the version drawn.
    /// </summary>
    public float BoundsRadius => DrawnMesh?.BoundsRadius ?? 0f;

    /// <summary>
    /// Makes the built-in shape's mesh now when it has none, and puts it on the graphics device: a renderer that
    /// stays switched off until some moment of play calls this while its level loads, so that moment allocates nothing.
    /// </summary>
    public void PrepareMesh()
    {
        BuildShapeMesh();
        Engine.Rendering.Upload(this);
    }

    protected override void OnDisabled() => Engine.Rendering.Unregister(this);

    protected override void OnDestroyed() => Engine.Rendering.Forget(this);

    /// <summary>Counted in the renderer list's room since it was first switched on (until destroyed).</summary>
    [RuntimeState] internal bool HasRoom;
}
