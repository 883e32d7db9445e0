/*
 * Checks how UiSlider turns pointer positions into values and values into the layout of its fill
 * and handle. AddSlider builds a track with both parts, though the direction test makes a bare
 * one. The tests then drive a UiRig, whose MoveTo, Press and Release step a frame each, so input
 * has been handled and rectangles laid out before an assertion reads them. Each test owns its rig,
 * so no state passes between them.
 */
using System.Numerics;
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class SliderTests
{
    /// <summary>A slider on (100,300)-(300,320) with a stretched fill and a 10 px handle.</summary>
    private static UiSlider AddSlider(UiRig rig, Canvas canvas)
    {
        var track = rig.AddImage(canvas, 100, 300, 200, 20, "slider");
        var slider = track.Owner.AddComponent<UiSlider>();
        var fill = rig.AddImage(track, 0, 0, 0, 0, "fill");
        var fillBox = fill.GetComponent<UiRect>()!;
        fillBox.StretchToParent();
        var handle = rig.AddBox(track, 0, 0, 10, 30, "handle");
        handle.Owner.AddComponent<UiImage>();
        // Equal minimum and maximum anchors keep the handle at its own 10 by 30 size, and the
        // centred pivot puts its middle on the anchor. That is why tests can compare the handle's
        // centre with the pointer.
        handle.AnchorMin = handle.AnchorMax = new Vector2(0, 0.5f);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        slider.FillRect = fillBox;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void Dragging_sets_the_value_and_moves_fill_and_handle()
    {
        using var rig = new UiRig();
        var slider = AddSlider(rig, rig.AddCanvas());
        slider.Max = 100;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        rig.Frame();

        // The track starts at x 100 and is 200 wide, so x 150 gives (150 - 100) / 200 * 100 = 25,
        // and x 250 gives 75 with a fill 150 px wide.
        rig.MoveTo(150, 310);
        rig.Press();
        rig.MoveTo(250, 310);
        Assert.Equal(150f, slider.FillRect!.ScreenRect.Width, 3);
        Assert.Equal(250f, slider.HandleRect!.ScreenRect.Center.X, 3);
        // A held drag goes on outside the track, in both axes, and clamps: x 400 gives 100 and x
        // -50 gives 0. The move after the release must add no change.
        rig.MoveTo(400, 600);
        rig.MoveTo(-50, 310);
        rig.Release();
        rig.MoveTo(200, 310);

        Assert.Equal([25f, 75f, 100f, 0f], changes);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, slider.FillRect.ScreenRect.Width, 3);
    }

    /// <summary>
    /// The point lies 50 px into a 200 px square on both axes, a fraction of 0.25. Screen y grows
    /// downwards, so TopToBottom keeps 0.25, while RightToLeft and BottomToTop give 1 - 0.25 =
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 150, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 150, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 150, 0.25f)]
    public void The_value_grows_in_the_sliders_direction(SliderDirection direction, float at, float expected)
    {
        using var rig = new UiRig();
        var canvas = rig.AddCanvas();
        var slider = rig.AddImage(canvas, 100, 100, 200, 200, "slider").Owner.AddComponent<UiSlider>();
        slider.Direction = direction;
        rig.Frame();

        rig.MoveTo(at, at);
        rig.Press();

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Whole_numbers_round_and_the_range_clamps_even_when_set_out_of_order()
    {
        using var rig = new UiRig();
        var slider = AddSlider(rig, rig.AddCanvas());
        // Scene files may set the value before the range.
        slider.Value = 7.4f;
        // The value was set while the range was still the default 0 to 1, yet clamping must not
        // lose it: it reads 7 once Max is 10 and rounding is on.
        slider.Max = 10;
        slider.WholeNumbers = true;
        Assert.Equal(7f, slider.Value);
        slider.Max = 5;
        Assert.Equal(5f, slider.Value);
        rig.Frame();

        // (163 - 100) / 200 * 5 = 1.575, which rounds to 2.
        rig.MoveTo(163, 310);
        rig.Press();

        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void A_cloned_slider_drives_its_own_parts_and_has_no_listeners_of_its_template()
    {
        using var rig = new UiRig();
        var canvas = rig.AddCanvas();
        var original = AddSlider(rig, canvas);
        var heardByOriginal = new List<float>();
        original.ValueChanged += heardByOriginal.Add;
        rig.Frame();
        // The pointer rests on the original while it is cloned, so the later IsHovered check shows
        // that hover state is not carried into the copy.
        rig.MoveTo(120, 310);

        var copy = original.Owner.Clone(canvas.Transform).GetComponent<UiSlider>()!;
        copy.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(100, 400);
        rig.Frame();
        Assert.False(copy.IsHovered);
        rig.MoveTo(250, 410);
        rig.Press();

        Assert.Equal(0.75f, copy.Value, 4);
        Assert.Equal(150f, copy.FillRect!.ScreenRect.Width, 3);
        // The copy's references must point at its own cloned children; otherwise dragging it would
        // resize the original's fill.
        Assert.NotSame(original.FillRect, copy.FillRect);
        Assert.Equal(0f, original.Value);
        Assert.Equal(0f, original.FillRect!.ScreenRect.Width, 3);
        Assert.Empty(heardByOriginal);
    }

    [Fact]
    public void A_disabled_slider_ignores_the_pointer()
    {
        using var rig = new UiRig();
        var slider = AddSlider(rig, rig.AddCanvas());
        slider.Interactable = false;
        // Interactable blocks only the pointer: setting the value from code still works. The press
        // at 120 would otherwise give 0.1 and the drag to 280 would give 0.9.
        slider.Value = 0.5f;
        rig.Frame();

        rig.MoveTo(120, 310);
        rig.Press();
        rig.MoveTo(280, 310);

        Assert.Equal(0.5f, slider.Value);
    }
}
