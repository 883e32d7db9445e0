namespace Cobble.UI;

/// <summary>Which way a <see cref="UiSlider"/>'s value grows on screen.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
