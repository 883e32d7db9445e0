using Cobble;
using Trellis.UI;

namespace Trellis.Tests.UI;

/// <summary>A group helper named by type in a form service's settings; it keeps every depth it is given.</summary>
public sealed class DepthRecordingGroupHelper : Component, IFormGroupHelper
{
    public List<int> Depths { get; } = [];

    public void SetDepth(int depth) => Depths.Add(depth);
}
