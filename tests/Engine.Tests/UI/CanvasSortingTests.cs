/*
 * Pins down which element ends up on top, for drawing and for the pointer alike. Each test places
 * overlapping buttons, clicks where they overlap and reads the shared Recorder: the last event
 * names the winner. Covered are the order between canvases, nested canvases with and without their
 * own sorting, and sibling and child order inside one canvas.
 */
using Cobble.Tests.Support;
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class CanvasSortingTests
{
    /// <summary>
    /// Two distinct colours tell the overlapping buttons apart in the recorded draws.
    /// </summary>
    private static readonly Color First = new(10, 0, 0);
    private static readonly Color Second = new(20, 0, 0);

    /// <summary>
    /// On equal orders the canvas added later wins, so (0, 0) gives "second". Negative orders
    /// compare as plain numbers: -5 lies above -10.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "second")]
    [InlineData(1, 0, "first")]
    [InlineData(0, 0, "second")]
    [InlineData(-5, -10, "first")]
    public void The_higher_sorting_order_draws_on_top_and_gets_the_click(int firstOrder, int secondOrder, string winner)
    {
        using var rig = new UiRig();
        var log = new Recorder();
        var a = rig.AddCanvas("first", firstOrder);
        var b = rig.AddCanvas("second", secondOrder);
        rig.AddButton(a, 100, 100, 200, 100, "first", log).GetComponent<UiImage>()!.Color = First;
        rig.AddButton(b, 100, 100, 200, 100, "second", log).GetComponent<UiImage>()!.Color = Second;
        rig.Frame();

        rig.Click(150, 150);
        rig.MoveTo(900, 600);

        Assert.Equal([$"{winner}.enter", $"{winner}.press Left", $"{winner}.release Left", $"{winner}.click", $"{winner}.leave"], log.Events);
        // Draws are in paint order, so the last one is the topmost.
        Assert.Equal(winner == "first" ? First : Second, rig.Device.Draws[^1].Color);
    }

    /// <summary>
    /// Without the override the nested order of 10 is ignored and the canvas draws with its parent
    /// at 0, below "other" at 5. With it, 10 beats 5. In the last case "other" is inactive, so the
    /// nested button is the only one left to hit.
    /// </summary>
    [Theory]
    [InlineData(false, true, "other")]
    [InlineData(true, true, "nested")]
    [InlineData(false, false, "nested")]
    public void A_nested_canvas_draws_in_its_parents_order_unless_it_overrides(bool overrideSorting, bool otherActive, string winner)
    {
        using var rig = new UiRig();
        var log = new Recorder();
        var parent = rig.AddCanvas("parent", 0);
        var panel = rig.AddBox(parent, 50, 50, 400, 300, "panel");
        var nested = rig.AddCanvas("nested", 10, panel.Transform, overrideSorting);
        // A reference width that differs from the parent's would give another scale if the nested
        // canvas used it; the scale check below shows that it does not.
        nested.ReferenceWidth = 640;
        // Lands on the same pixels as the other button: the panel starts at 50 and the button 50
        // further in, so it covers 100 to 300 across.
        rig.AddButton(nested, 50, 50, 200, 100, "nested", log);
        var other = rig.AddCanvas("other", 5);
        rig.AddButton(other, 100, 100, 200, 100, "other", log);
        other.Owner.SetActive(otherActive);
        rig.Frame();

        rig.Click(150, 150);

        Assert.Equal($"{winner}.click", log.Events[^1]);
        Assert.DoesNotContain(log.Events, e => !e.StartsWith(winner, StringComparison.Ordinal));
        // The nested canvas is laid out in its parent's box at the top canvas's scale.
        Assert.Equal(new RectF(50, 50, 400, 300), nested.ScreenRect);
        Assert.Equal(parent.ScaleFactor, nested.ScaleFactor);
        Assert.Equal(overrideSorting, rig.UI.Layers.Contains(nested));
    }

    [Fact]
    public void Later_siblings_and_children_lie_above_earlier_ones()
    {
        using var rig = new UiRig();
        var log = new Recorder();
        var canvas = rig.AddCanvas();
        var first = rig.AddButton(canvas, 100, 100, 200, 100, "first", log);
        rig.AddButton(canvas, 100, 100, 200, 100, "second", log);
        rig.Frame();

        rig.Click(150, 150);
        Assert.Equal("second.click", log.Events[^1]);

        // Moves the first button behind its sibling in the list, and so above it on screen.
        first.Transform.SetAsLastSibling();
        rig.Click(160, 160);
        Assert.Equal("first.click", log.Events[^1]);

        // A child lies above its parent.
        rig.AddButton(first, 0, 0, 50, 50, "child", log);
        rig.Frame();
        rig.Click(110, 110);
        Assert.Equal("child.click", log.Events[^1]);
    }
}
