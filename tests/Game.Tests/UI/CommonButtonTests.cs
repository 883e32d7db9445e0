/*
 * Drives a CommonButton with simulated mouse input and checks its alpha and the calls it runs.
 * ButtonRig builds the canvas, button and probe on a FormRig's engine; a test then changes the
 * input and steps frames, since input takes effect only in a frame. Timing is part of the
 * behaviour: hovering and leaving fade over about 0.3 seconds, while pressing and releasing set
 * the alpha within one step.
 */
using System.Numerics;
using Cobble.Input;
using Cobble.UI;

namespace TesselGame.Tests.UI;

public sealed class CommonButtonTests
{
    /// <summary>
    /// Has to hit the 200 by 80 button in the middle of the canvas, just as Outside has to miss it.
    /// </summary>
    private static readonly Vector2 Inside = new(640, 360);
    private static readonly Vector2 Outside = new(40, 40);

    /// <summary>A button in the middle of a canvas, its calls counted by a probe.</summary>
    private sealed class ButtonRig : IDisposable
    {
        public ButtonRig()
        {
            var canvas = Rig.Engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var buttonObject = Rig.Engine.CreateObject("Button", canvas.Transform);
            var rect = buttonObject.AddComponent<UiRect>();
            rect.SizeDelta = new Vector2(200, 80);
            buttonObject.AddComponent<UiImage>();
            buttonObject.AddComponent<UiButton>();
            Probe = buttonObject.AddComponent<ButtonProbe>();
            Button = buttonObject.AddComponent<CommonButton>();
            // The call names its component and method as text and finds them on the target, so the
            // probe must sit on the button's own object.
            Button.m_OnHover.Add(new UiCall { Target = buttonObject, Component = nameof(ButtonProbe), Method = nameof(ButtonProbe.Hovered) });
            Button.m_OnClick.Add(new UiCall { Target = buttonObject, Component = nameof(ButtonProbe), Method = nameof(ButtonProbe.Clicked) });
            // Starting outside for one frame makes a later move to Inside count as entering.
            Rig.Input.MousePosition = Outside;
            Rig.Step();
        }

        public FormRig Rig { get; } = new();
        public CommonButton Button { get; }
        public ButtonProbe Probe { get; }
        public float Alpha => Button.CanvasGroup!.Alpha;

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Hovering_dims_with_a_fade_and_runs_the_hover_calls_and_leaving_fades_back()
    {
        using var b = new ButtonRig();
        b.Rig.Input.MousePosition = Inside;
        b.Rig.Step();
        Assert.Equal(1, b.Probe.Hovers);

        // About half of the fade, so the alpha must lie between the two ends. The next 0.16
        // seconds bring the total just past 0.3, where it must be exact.
        b.Rig.Run(0.15f);
        Assert.InRange(b.Alpha, 0.8f, 0.9f);
        b.Rig.Run(0.16f);
        Assert.Equal(CommonButton.OnHoverAlpha, b.Alpha);

        b.Rig.Input.MousePosition = Outside;
        b.Rig.Run(0.32f);
        Assert.Equal(1f, b.Alpha);
        Assert.Equal((1, 0), (b.Probe.Hovers, b.Probe.Clicks));
    }

    [Fact]
    public void A_left_press_dims_at_once_and_runs_the_click_calls_and_the_release_goes_back_to_the_hover_alpha()
    {
        using var b = new ButtonRig();
        b.Rig.Input.MousePosition = Inside;
        b.Rig.Step();
        b.Rig.Input.SetMouseButton(MouseButton.Left, true);
        b.Rig.Step();
        // The hover fade has barely begun, so the press overrides it. The click calls run on the
        // press, without waiting for the release.
        Assert.Equal((CommonButton.OnClickAlpha, 1), (b.Alpha, b.Probe.Clicks));

        b.Rig.Input.SetMouseButton(MouseButton.Left, false);
        b.Rig.Step();
        Assert.Equal(CommonButton.OnHoverAlpha, b.Alpha);
    }

    [Fact]
    public void A_right_press_and_release_change_nothing_and_run_nothing()
    {
        using var b = new ButtonRig();
        b.Rig.Input.MousePosition = Inside;
        // Lets the hover fade finish first, so that any later change of alpha could come only from
        // the right button.
        b.Rig.Run(0.35f);
        b.Rig.Input.SetMouseButton(MouseButton.Right, true);
        b.Rig.Step();
        Assert.Equal(CommonButton.OnHoverAlpha, b.Alpha);
        b.Rig.Input.SetMouseButton(MouseButton.Right, false);
        b.Rig.Step();

        Assert.Equal(CommonButton.OnHoverAlpha, b.Alpha);
        Assert.Equal(0, b.Probe.Clicks);
    }

    [Fact]
    public void Disabling_the_button_puts_its_alpha_back_and_stops_its_fade()
    {
        using var b = new ButtonRig();
        b.Rig.Input.MousePosition = Inside;
        b.Rig.Run(0.1f);

        b.Button.Enabled = false;
        // Long enough for the interrupted fade to finish, so a fade left running would pull the
        // alpha below 1.
        b.Rig.Run(0.3f);

        Assert.Equal(1f, b.Alpha);
    }
}
