/*
 * Drives the pointer through UiRig and compares the exact event sequence kept by a Recorder.
 * Hovering follows the element under the pointer, while a press stays tied to the button it began
 * on until release, and a click needs both to agree. The remaining tests cover disabled buttons,
 * toggles and labels, where catching the pointer and reacting to it are separate matters.
 */
using Cobble.Input;
using Cobble.Tests.Support;
using Cobble.UI;

namespace Cobble.Tests.UI;

public sealed class PointerTests
{
    [Fact]
    public void Buttons_report_enter_press_release_click_and_leave_with_the_mouse_button()
    {
        using var rig = new UiRig();
        var log = new Recorder();
        var canvas = rig.AddCanvas();
        var button = rig.AddButton(canvas, 100, 100, 200, 100, "a", log);
        rig.Frame();

        rig.MoveTo(50, 50);
        Assert.False(rig.UI.IsPointerOverUi);
        rig.MoveTo(150, 150);
        Assert.True(rig.UI.IsPointerOverUi);
        Assert.True(button.IsHovered);
        // Right and middle buttons report press and release but no click; only the left one adds
        // the click, after its release.
        rig.Press(MouseButton.Right);
        rig.Release(MouseButton.Right);
        rig.Press(MouseButton.Middle);
        rig.Release(MouseButton.Middle);
        rig.Press();
        Assert.True(button.IsPressed);
        rig.Release();
        rig.MoveTo(50, 50);

        Assert.Equal(
            ["a.enter", "a.press Right", "a.release Right", "a.press Middle", "a.release Middle",
             "a.press Left", "a.release Left", "a.click", "a.leave"],
            log.Events);
        Assert.False(button.IsHovered);
        Assert.False(rig.UI.IsPointerOverUi);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        using var rig = new UiRig();
        var log = new Recorder();
        var canvas = rig.AddCanvas();
        rig.AddButton(canvas, 100, 100, 200, 100, "a", log);
        rig.AddButton(canvas, 400, 100, 200, 100, "b", log);
        rig.Frame();

        // Pressed on a, released on b: a hears the release, nobody clicks.
        rig.MoveTo(150, 150);
        rig.Press();
        rig.MoveTo(450, 150);
        rig.Release();
        // The release goes to a, where the press began, although the pointer is over b by then.
        // Leaving a is reported before entering b.
        Assert.Equal(["a.enter", "a.press Left", "a.leave", "b.enter", "a.release Left"], log.Events);

        // Leaving and coming back before the release still clicks.
        log.Events.Clear();
        // The pointer is still over b from the step before, so this press begins there.
        rig.Press();
        rig.MoveTo(150, 150);
        rig.MoveTo(450, 150);
        rig.Release();
        Assert.Equal(["b.press Left", "b.leave", "a.enter", "a.leave", "b.enter", "b.release Left", "b.click"], log.Events);

        // Pressed on empty screen, released on b: nothing.
        log.Events.Clear();
        rig.MoveTo(700, 500);
        rig.Press();
        rig.MoveTo(450, 150);
        rig.Release();
        // A press that began on empty screen belongs to no button, so b hears only the hover
        // changes and no release.
        Assert.Equal(["b.leave", "b.enter"], log.Events);
    }

    [Fact]
    public void A_non_interactable_button_gets_no_events_but_still_catches_the_pointer()
    {
        using var rig = new UiRig();
        var log = new Recorder();
        var low = rig.AddCanvas("low", 0);
        var high = rig.AddCanvas("high", 1);
        rig.AddButton(low, 100, 100, 200, 100, "under", log);
        var button = rig.AddButton(high, 100, 100, 200, 100, "off", log);
        button.Interactable = false;
        rig.Frame();

        rig.Click(150, 150);
        // Calling Click from code obeys Interactable as well, so it adds no event either.
        button.Click();

        // The log is shared by both buttons, so an empty one also proves that the click did not
        // fall through to "under".
        Assert.Empty(log.Events);
        Assert.True(rig.UI.IsPointerOverUi);
        Assert.Equal(button.DisabledColor, rig.Device.Draws[^1].Color);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_draws_its_checkmark_only_while_on()
    {
        using var rig = new UiRig();
        var box = rig.AddImage(rig.AddCanvas(), 100, 100, 40, 40, "toggle");
        var toggle = box.Owner.AddComponent<UiToggle>();
        var mark = rig.AddImage(box, 5, 5, 30, 30, "mark");
        mark.Color = Color.Green;
        // The toggle shows and hides this image; green appears nowhere else in the scene, so the
        // colour alone finds it among the draws.
        toggle.Checkmark = mark;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        rig.Frame();
        Assert.DoesNotContain(rig.Device.Draws, d => d.Color == Color.Green);

        // The mark covers 105 to 135, so this point lies over both the mark and the box. The
        // second click must therefore flip the toggle with the mark on show.
        rig.Click(120, 120);
        Assert.Contains(rig.Device.Draws, d => d.Color == Color.Green);
        rig.Click(120, 120);

        Assert.Equal([true, false], changes);
        Assert.DoesNotContain(rig.Device.Draws, d => d.Color == Color.Green);
    }

    [Fact]
    public void Labels_do_not_catch_the_pointer_unless_asked()
    {
        using var rig = new UiRig();
        var canvas = rig.AddCanvas();
        var box = rig.AddBox(canvas, 100, 100, 200, 100);
        var label = box.Owner.AddComponent<UiText>();
        label.Text = "Route 12";
        rig.Frame();

        rig.MoveTo(150, 150);
        Assert.False(rig.UI.IsPointerOverUi);

        label.RaycastTarget = true;
        // The pointer does not move again; the changed flag alone must make the label count as
        // hit.
        rig.Frame(2);
        Assert.True(rig.UI.IsPointerOverUi);
    }
}
