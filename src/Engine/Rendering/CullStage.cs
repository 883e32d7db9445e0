namespace Cobble.Rendering;

/// <summary>Which test left a renderer out of a camera's last frame (or <see cref="Drawn"/>).</summary>
public enum CullStage
{
    Drawn,
    /// <summary>Outside the view frustum.</summary>
    View,
    /// <summary>Past the fog's end or its own draw distance.</summary>
    Distance,
    /// <summary>Smaller than a pixel on screen.</summary>
    Size,
    /// <summary>Wholly hidden behind occluder boxes.</summary>
    Occlusion,
}
