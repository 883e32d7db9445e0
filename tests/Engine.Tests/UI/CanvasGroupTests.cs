/*
 * Covers the two things a CanvasGroup passes down to what lies beneath it: whether the pointer may
 * interact, and how opaque the drawing is. The pointer test stacks two buttons on two canvases and
 * reads a shared Recorder to see which one reacted; the alpha test reads the colours that reached
 * the recording device.
 */
using Cobble.Tests.Support;
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class CanvasGroupTests
{
    /// <summary>
    /// BlocksPointer decides who is hit and Interactable whether the hit button reacts. With
    /// (false, true) the upper button takes the hit but stays silent, so nobody clicks; with
    /// blocking off the pointer falls through to "below", even when the group is interactable.
    /// </summary>
    [Theory]
    [InlineData(true, true, "above")]
    [InlineData(false, true, null)]
    [InlineData(true, false, "below")]
    [InlineData(false, false, "below")]
    public void Groups_decide_whether_the_pointer_reaches_their_buttons_or_what_lies_beneath(bool interactable, bool blocks, string? clicked)
    {
        using var rig = new UiRig();
        var log = new Recorder();
        var low = rig.AddCanvas("low", 0);
        rig.AddButton(low, 100, 100, 200, 100, "below", log);
        var high = rig.AddCanvas("high", 1);
        var panel = rig.AddBox(high, 0, 0, 1280, 720, "panel");
        var group = panel.Owner.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksPointer = blocks;
        var above = rig.AddButton(panel, 100, 100, 200, 100, "above", log);
        rig.Frame();

        rig.Click(150, 150);
        rig.MoveTo(900, 600);

        string[] expected = clicked == null ? []
            : [$"{clicked}.enter", $"{clicked}.press Left", $"{clicked}.release Left", $"{clicked}.click", $"{clicked}.leave"];
        Assert.Equal(expected, log.Events);
        Assert.Equal(interactable ? above.NormalColor : above.DisabledColor, above.GetComponent<UiImage>()!.StateTint);
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree()
    {
        using var rig = new UiRig();
        var canvas = rig.AddCanvas();
        var outer = rig.AddBox(canvas, 0, 0, 600, 600, "outer");
        outer.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = rig.AddBox(outer, 0, 0, 300, 300, "inner");
        inner.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = rig.AddImage(inner, 0, 0, 100, 100);
        image.Color = new Color(10, 20, 30, 200);
        var sibling = rig.AddImage(outer, 400, 0, 100, 100, "sibling");
        rig.Frame();

        // Nested groups multiply, 0.5 * 0.5 = 0.25, so the image's own alpha of 200 is drawn as
        // 50. The sibling sits under the outer group only: 255 * 0.5 = 127.5, drawn as 128.
        Assert.Equal(0.25f, image.GroupAlpha);
        Assert.Equal(
            [new Color(10, 20, 30, 50), new Color(255, 255, 255, 128)],
            rig.Device.Draws.Select(d => d.Color));

        // A fully transparent group draws nothing but still catches the pointer.
        outer.Owner.GetComponent<CanvasGroup>()!.Alpha = 0;
        // The point lies inside the sibling, which spans 400 to 500 across and 0 to 100 down.
        rig.MoveTo(450, 50);
        Assert.Empty(rig.Device.Draws);
        Assert.True(rig.UI.IsPointerOverUi);
        Assert.Equal(0f, sibling.GroupAlpha);
    }
}
