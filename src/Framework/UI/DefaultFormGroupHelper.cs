using Cobble;

namespace Trellis.UI;

/// <summary>The plain group helper: it only remembers the depth. Used when the scene names no other.</summary>
public sealed class DefaultFormGroupHelper : Component, IFormGroupHelper
{
    /// <summary>The group's depth as last set.</summary>
    public int Depth { get; private set; }

    public void SetDepth(int depth) => Depth = depth;
}
