using Cobble;

namespace Trellis.UI;

/// <summary>
/// One form instance as the form service sees it. The record lives as long as the instance: when a
/// closed instance is reused, the same record gets the new serial id, group and flags.
/// </summary>
public sealed class Form
{
    internal Form(string assetName, FormLogic logic)
    {
        AssetName = assetName;
        Logic = logic;
        Root = logic.Owner;
    }

    /// <summary>The id of the open request this instance serves now.</summary>
    public int SerialId { get; internal set; }

    public string AssetName { get; }

    /// <summary>The group it is open in (the last one, once closed).</summary>
    public FormGroup Group { get; internal set; } = null!;

    /// <summary>Place in the group: 1 at the bottom, the group's form count at the top; 0 when closed.</summary>
    public int DepthInGroup { get; internal set; }

    public bool PauseCoveredForm { get; internal set; }

    /// <summary>The priority it was opened with; a form never goes above one opened with a higher priority.</summary>
    public int Priority { get; internal set; }

    public FormLogic Logic { get; }

    /// <summary>The instance's root object (the one that carries <see cref="Logic"/>).</summary>
    public SceneObject Root { get; }

    /// <summary>True from the open until the close.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>A form above it pauses covered forms.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Another form lies above it in its group.</summary>
    public bool IsCovered { get; internal set; }

    // Inside its close: a second close request from a close hook is ignored quietly.
    internal bool IsClosing;

    // The (group depth, place) last reported through OnDepthChanged; -1 before the first report.
    internal int NotifiedGroupDepth = -1;
    internal int NotifiedDepthInGroup = -1;

    public override string ToString() => $"{AssetName} #{SerialId}";
}
