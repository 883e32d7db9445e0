using Cobble;
using Cobble.UI;
using Trellis.UI;

namespace TesselGame;

/// <summary>
/// The helper of every form group: the group's object carries a canvas whose sorting order is the group's
/// depth × <see cref="DepthFactor"/>, so that every form of a deeper group draws above every form of a
/// shallower one. The form service names it by type (TesselGame.UGuiGroupHelper) in the root scene.
/// </summary>
public sealed class UGuiGroupHelper : Component, IFormGroupHelper
{
    /// <summary>Sorting-order step per group depth.</summary>
    public const int DepthFactor = 10000;

    private int m_Depth;
    private Canvas? m_CachedCanvas;

    /// <summary>The group's depth as last set.</summary>
    public int Depth => m_Depth;

    /// <summary>The group's canvas; made when the helper is created.</summary>
    public Canvas? CachedCanvas => m_CachedCanvas;

    /// <summary>Stores the depth and applies it to the group's canvas at once.</summary>
    public void SetDepth(int depth)
    {
        m_Depth = depth;
        ApplyDepth();
    }

    protected override void OnCreated()
    {
        EnsureCanvas();
    }

    protected override void OnFirstFrame()
    {
        ApplyDepth();
        (GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>()).StretchToParent();
    }

    private Canvas EnsureCanvas() => m_CachedCanvas ??= GetComponent<Canvas>() ?? Owner.AddComponent<Canvas>();

    private void ApplyDepth()
    {
        var canvas = EnsureCanvas();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DepthFactor * m_Depth;
    }
}
