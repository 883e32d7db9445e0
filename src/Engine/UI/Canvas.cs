using System.Numerics;

namespace Cobble.UI;

/// <summary>
/// The root of a 2D screen layout. Everything beneath it is laid out in reference pixels
/// (<see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/>) and scaled to the window.
/// Top-level canvases draw above the 3D world in ascending <see cref="SortingOrder"/>
/// (ties: the one created first draws first). A canvas nested in another draws in its
/// parent's order at its place in the hierarchy, unless it sets <see cref="OverrideSorting"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;

    /// <summary>For nested canvases: draw as a layer of its own at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting;

    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;

    /// <summary>0 scales with the window width, 1 with its height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;

    [RuntimeState] private List<UiGraphic>? _elements;

    /// <summary>Screen pixels per reference pixel (nested canvases use their top canvas's factor).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Where the canvas lies on screen, in pixels (the whole window for a top-level canvas).</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>True when no enabled canvas lies above this one in the hierarchy.</summary>
    public bool IsTopLevel { get; internal set; }

    /// <summary>Order of creation, to break sorting ties.</summary>
    internal int CreationIndex { get; private set; }

    /// <summary>True when this canvas draws as its own layer (top-level, or nested with an override).</summary>
    internal bool IsDrawLayer => IsTopLevel || OverrideSorting;

    /// <summary>Graphics of this layer in draw order, rebuilt each frame.</summary>
    // With room for a full screen of elements: a dialog or label shown in play then lays out without allocating.
    internal List<UiGraphic> Elements => _elements ??= new List<UiGraphic>(ElementsRoom);

    private const int ElementsRoom = 256;

    /// <summary>Frame in which this canvas was last laid out as a layer; stale layers are skipped.</summary>
    internal long LayoutFrame { get; set; } = -1;

    /// <summary>The scale that maps <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> onto a window of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ReferenceWidth <= 0 || ReferenceHeight <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var logW = MathF.Log2(screenWidth / ReferenceWidth);
        var logH = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2f, MathUtil.Lerp(logW, logH, MathUtil.Clamp01(MatchWidthOrHeight)));
    }

    /// <summary>Size of the canvas in reference pixels.</summary>
    public Vector2 Size => ScaleFactor > 0 ? ScreenRect.Size / ScaleFactor : ScreenRect.Size;

    protected override void OnCreated() => CreationIndex = Engine.UI.NextCanvasIndex();

    protected override void OnEnabled() => Engine.UI.Register(this);

    protected override void OnDisabled() => Engine.UI.Unregister(this);
}
