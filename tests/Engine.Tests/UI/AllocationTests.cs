/*
 * Guards the rule that a settled UI frame allocates no managed memory. It builds a scene mixing
 * groups, text, fills, a slider, rounded corners and a nested canvas, lets it settle, then runs
 * input, layout and rendering directly.
 */
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class AllocationTests
{
    [Fact]
    public void Steady_ui_frames_allocate_nothing()
    {
        using var rig = new UiRig();
        var font = new FontAsset(rig.Device, [0, 1, 0, 0], "Main");
        rig.UI.DefaultFont = font;
        var canvas = rig.AddCanvas();
        var panel = rig.AddBox(canvas, 50, 50, 800, 500, "panel");
        panel.Owner.AddComponent<CanvasGroup>().Alpha = 0.8f;
        var button = rig.AddButton(panel, 10, 10, 200, 60, "button");
        var label = rig.AddBox(button, 0, 0, 200, 60).Owner.AddComponent<UiText>();
        label.Text = "下一站 Central Station 다음 역";
        label.Alignment = TextAlignment.Center;
        rig.AddImage(panel, 10, 100, 300, 20, "bar").FillMethod = FillMethod.Horizontal;
        rig.AddImage(panel, 10, 200, 300, 20, "slider").Owner.AddComponent<UiSlider>();
        rig.AddImage(panel, 10, 300, 100, 100, "rounded").CornerRadius = 12;
        var nested = rig.AddCanvas("popup", 3, panel.Transform, overrideSorting: true);
        rig.AddImage(nested, 600, 0, 100, 100, "popup image");
        rig.MoveTo(100, 80);
        rig.Press();
        // These frames do the first-time work, such as building the font, before counting starts.
        rig.Frame(3);

        // Recording must stop first, since each recorded draw and each copied frame would count as
        // an allocation.
        rig.Device.Recording = false;
        var ui = rig.UI;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            ui.ProcessInput();
            ui.LateUpdate();
            ui.Render();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(button.IsPressed && button.IsHovered);
        // The popup overrides sorting, so it is a layer of its own beside the main canvas.
        Assert.Equal(2, ui.Layers.Count);
    }
}
