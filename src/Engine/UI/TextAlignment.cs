namespace Cobble.UI;

/// <summary>Where text sits in its box: three rows by three columns.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
