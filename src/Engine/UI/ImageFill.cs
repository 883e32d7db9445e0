namespace Cobble.UI;

/// <summary>How a <see cref="UiImage"/> shows only part of itself (progress bars, gauges).</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn; the fill amount is ignored.</summary>
    None,
    Horizontal,
    Vertical,
}

/// <summary>The edge a fill grows from.</summary>
public enum FillOrigin
{
    /// <summary>The left edge for horizontal fills, the bottom edge for vertical ones.</summary>
    Start,

    /// <summary>The right edge for horizontal fills, the top edge for vertical ones.</summary>
    End,
}
