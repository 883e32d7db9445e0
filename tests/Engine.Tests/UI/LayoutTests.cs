/*
 * Checks the step from anchors, pivots, sizes and scales to final screen rectangles. Boxes are
 * placed in canvas units against a reference of 1280x720, and the expected values are written in
 * pixels by multiplying by the canvas scale. The tests cover resizing the window, local scale, and
 * objects that have no box of their own.
 */
using System.Numerics;
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Match 0 follows the width, 1920 / 1280 = 1.5, and match 1 the height, 720 / 720 = 1. Between
    /// them the ratios blend geometrically: 2560x720 at 0.5 has ratios 2 and 1 and gives the square
    /// root of 2, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    public void Anchored_boxes_follow_the_window_when_it_is_resized(int width, int height, float match, float scale)
    {
        using var rig = new UiRig();
        var canvas = rig.AddCanvas();
        canvas.MatchWidthOrHeight = match;

        var panel = rig.AddBox(canvas, 0, 0, 0, 0, "panel");
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.Pivot = new Vector2(0.5f, 0.5f);
        // With stretched anchors the size is relative to the parent, so -40 and -20 leave margins
        // of 20 at each side and 10 at top and bottom.
        panel.SizeDelta = new Vector2(-40, -20);

        var badge = rig.AddBox(canvas, -10, -10, 100, 50, "badge");
        // Anchor and pivot both sit at the bottom right corner, so the offset of -10 is a margin
        // and the left edge falls at w - 10 - 100, which is the w - 110 expected below.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;

        var topBar = rig.AddBox(canvas, 0, 0, 0, 60, "top bar");
        topBar.AnchorMin = Vector2.Zero;
        // Stretched across but not down: the width of 0 adds nothing to the parent's width, and 60
        // is the full height.
        topBar.AnchorMax = new Vector2(1, 0);
        topBar.Pivot = new Vector2(0.5f, 0);

        var centred = rig.AddBox(panel, 0, 0, 200, 100, "centred");
        centred.AnchorMin = centred.AnchorMax = centred.Pivot = new Vector2(0.5f, 0.5f);

        rig.Frame();
        // The first frame has already laid everything out at 1280x720, so stale rectangles would
        // show up here.
        rig.Resize(width, height);

        float w = width, h = height, s = scale;
        Assert.Equal(s, canvas.ScaleFactor, 4);
        AssertRect(new RectF(20 * s, 10 * s, w - 40 * s, h - 20 * s), panel.ScreenRect);
        AssertRect(new RectF(w - 110 * s, h - 60 * s, 100 * s, 50 * s), badge.ScreenRect);
        AssertRect(new RectF(0, 0, w, 60 * s), topBar.ScreenRect);
        AssertRect(new RectF(w / 2 - 100 * s, h / 2 - 50 * s, 200 * s, 100 * s), centred.ScreenRect);
    }

    [Fact]
    public void Local_scale_grows_a_box_about_its_pivot_and_scales_everything_beneath()
    {
        using var rig = new UiRig();
        var canvas = rig.AddCanvas();
        var panel = rig.AddBox(canvas, 0, 0, 200, 100, "panel");
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0.5f);
        // Doubling about the centre at (640, 360) turns 200x100 into 400x200 starting at (440,
        // 260). The child's offset of 10 doubles too, placing it at (460, 280).
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = rig.AddBox(panel, 10, 10, 20, 20, "child");
        var label = child.Owner.AddComponent<UiText>();

        rig.Frame();

        AssertRect(new RectF(440, 260, 400, 200), panel.ScreenRect);
        AssertRect(new RectF(460, 280, 40, 40), child.ScreenRect);
        Assert.Equal(2f, label.PixelScale);
    }

    [Fact]
    public void Objects_without_a_box_use_the_box_above_them()
    {
        using var rig = new UiRig();
        var canvas = rig.AddCanvas();
        var box = rig.AddBox(canvas, 100, 50, 300, 200);
        // Has no box, and neither does the object under it, so the search for a box must climb
        // more than one level.
        var plain = rig.Engine.CreateObject("plain", box.Transform);
        var image = plain.AddComponent<UiImage>();
        var deeper = rig.Engine.CreateObject("deeper", plain.Transform).AddComponent<UiImage>();
        var onCanvas = canvas.Owner.AddComponent<UiImage>();

        rig.Frame();

        AssertRect(new RectF(100, 50, 300, 200), image.ScreenRect);
        AssertRect(new RectF(100, 50, 300, 200), deeper.ScreenRect);
        AssertRect(new RectF(0, 0, 1280, 720), onCanvas.ScreenRect);
    }

    /// <summary>
    /// Rounds to three decimals, since scales such as 1.414 leave small float differences. The
    /// message prints both rectangles in full.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        const int digits = 3;
        Assert.True(
            MathF.Round(expected.X, digits) == MathF.Round(actual.X, digits)
            && MathF.Round(expected.Y, digits) == MathF.Round(actual.Y, digits)
            && MathF.Round(expected.Width, digits) == MathF.Round(actual.Width, digits)
            && MathF.Round(expected.Height, digits) == MathF.Round(actual.Height, digits),
            $"expected {expected}, got {actual}");
    }
}
