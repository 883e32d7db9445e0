/*
 * Drives the settings form through scripted input on a headless rig and checks its effect on the
 * live engine, on the row labels and in the settings store. The tests start from Open, which
 * returns the rig together with the form; the test disposes the rig. Tap and Click turn one key or
 * pointer action into the frames the form needs to see it. Input is only noticed when the rig
 * steps, so state set on the input device has to be followed by a step before anything is
 * asserted. Expected values build on the state Open leaves: the sound page showing and the music
 * row focused.
 */
using System.Numerics;
using Cobble.Input;
using Cobble.Platform.Null;
using Cobble.UI;
using TesselGame.Tests.UI;
using Trellis.Localization;

namespace TesselGame.Tests.Options;

/// <summary>The settings form as a player uses it: with the pointer and with the keyboard or a pad.</summary>
public sealed class SettingFormTests
{
    private static (FormRig Rig, SettingForm Form) Open()
    {
        var rig = new FormRig().Preload(forms: ["SettingForm"]);
        // The starting volumes are what later numbers count from: the music row reads "30%" at its
        // default, and the sound group, given no volume here, starts at 1.0.
        rig.Sound.AddSoundGroup("Music", volume: GameOptions.DefaultMusicVolume);
        rig.Sound.AddSoundGroup("Sound", agentCount: 2);
        var form = rig.OpenAsset<SettingForm>("SettingForm");
        rig.Run(0.3f);
        return (rig, form);
    }

    /// <summary>
    /// Press and release each get their own frame, so two taps of the same key count as two
    /// presses. A key the caller holds down, such as Shift, stays down throughout.
    /// </summary>
    private static void Tap(FormRig rig, Key key)
    {
        rig.Input.Press(key);
        rig.Step();
        rig.Input.Release(key);
        rig.Step();
    }

    /// <summary>
    /// Clicks at the given fraction of the target's width and at half its height. The pointer rests
    /// there for one frame before the button goes down, and the press and release are separate
    /// frames. The rectangle is read once at the start, so the control's page has to be showing and
    /// laid out already.
    /// </summary>
    private static void Click(FormRig rig, UiRect target, float across = 0.5f)
    {
        var r = target.ScreenRect;
        rig.Input.MousePosition = new Vector2(r.X + (r.Width * across), r.Y + (r.Height / 2));
        rig.Step();
        rig.Input.SetMouseButton(MouseButton.Left, true);
        rig.Step();
        rig.Input.SetMouseButton(MouseButton.Left, false);
        rig.Step();
    }

    private static UiRect RectOf(Cobble.Component control) => control.GetComponent<UiRect>()!;

    [Fact]
    public void Pressing_on_the_music_slider_sets_the_music_group_and_stores_it_under_its_setting()
    {
        var (rig, form) = Open();
        using var _ = rig;
        var row = form.FindRow(SettingFormOption.MusicVolume)!;
        Assert.Equal("30%", row.Value!.Text);

        // A quarter of the way across a slider from 0 to 1 gives about 0.25. The range below
        // leaves room for the exact pixel, while the stored value must equal the group's volume
        // exactly.
        Click(rig, RectOf(row.Slider!), 0.25f);

        var volume = rig.Sound.GetSoundGroup("Music")!.Volume;
        Assert.InRange(volume, 0.23f, 0.27f);
        Assert.Equal(volume, rig.Settings.GetFloat(Constant.Setting.MusicVolume));
        Assert.Equal("25%", row.Value.Text);
        Assert.Same(row, form.FocusedRow);
    }

    [Fact]
    public void The_keyboard_moves_between_rows_and_pages_changes_values_and_Esc_closes()
    {
        var (rig, form) = Open();
        using var _ = rig;
        Assert.Equal((SettingForm.SoundPage, SettingFormOption.MusicVolume), (form.Page, form.FocusedRow!.Option));

        // Down moves from the music row to the sound row, then two steps left of 0.05 take 1.0 to
        // 0.9.
        Tap(rig, Key.Down);
        Tap(rig, Key.Left);
        Tap(rig, Key.Left);
        Assert.Equal(SettingFormOption.SoundVolume, form.FocusedRow!.Option);
        Assert.Equal(0.9f, rig.Sound.GetSoundGroup("Sound")!.Volume, 3);

        Tap(rig, Key.Tab);
        Assert.Equal(SettingForm.DisplayPage, form.Page);
        Tap(rig, Key.Enter);
        Assert.True(rig.Engine.Graphics.IsFullscreen);
        // The second Enter switches fullscreen off again, so the size chosen on the next row is
        // requested for a window.
        Tap(rig, Key.Enter);
        Tap(rig, Key.Down);
        Tap(rig, Key.Right);
        var device = Assert.IsType<NullGraphicsDevice>(rig.Engine.Graphics);
        Assert.Equal((false, (1366, 768)), (device.IsFullscreen, device.RequestedWindowSize));
        Assert.Equal("1366 x 768", form.FocusedRow!.Value!.Text);

        // Shift is held around the whole tap, which turns Tab into a step back from the display
        // page to the sound page.
        rig.Input.Press(Key.LeftShift);
        Tap(rig, Key.Tab);
        rig.Input.Release(Key.LeftShift);
        Assert.Equal(SettingForm.SoundPage, form.Page);

        Tap(rig, Key.Escape);
        rig.Run(0.3f);
        Assert.False(form.Available);
    }

    [Fact]
    public void Holding_an_arrow_repeats_its_step()
    {
        var (rig, form) = Open();
        using var _ = rig;

        rig.Input.Press(Key.Left);
        // The half interval puts the release midway between the fourth and fifth repeats, so a
        // frame more or less does not change the count.
        rig.Run(SettingForm.RepeatDelay + (4.5f * SettingForm.RepeatInterval));
        rig.Input.Release(Key.Left);
        rig.Step();

        // One step on the press, then four repeats: 0.30 - 5 x 0.05.
        Assert.Equal(0.05f, rig.Sound.GetSoundGroup("Music")!.Volume, 3);
    }

    [Fact]
    public void A_key_capture_binds_the_next_key_refuses_reserved_ones_and_swaps_with_the_action_that_had_it()
    {
        var (rig, form) = Open();
        using var _ = rig;
        var bindings = GameOptions.For(rig.Engine).Bindings;
        // Two tabs pass the display page and reach the controls page; two rows down is the brake.
        Tap(rig, Key.Tab);
        Tap(rig, Key.Tab);
        Tap(rig, Key.Down);
        Tap(rig, Key.Down);
        var brake = form.FocusedRow!;
        Assert.Equal((SettingFormOption.Binding, InputAction.Brake), (brake.Option, brake.Action));

        Tap(rig, Key.Enter);
        Assert.True(form.IsCapturing);
        Assert.Equal("Press a key…", brake.SlotLabel(0)!.Text);
        // A reserved key is refused without ending the capture, and the hint names it.
        Tap(rig, Key.F11);
        Assert.True(form.IsCapturing);
        Assert.Contains("F11", form.HintText);

        // Space belongs to the handbrake, so the two actions trade keys: the brake gets Space and
        // the handbrake gets the brake's old S.
        Tap(rig, Key.Space);

        Assert.False(form.IsCapturing);
        Assert.Equal((Key.Space, Key.S), (bindings.GetKey(InputAction.Brake, 0), bindings.GetKey(InputAction.HandBrake, 0)));
        Assert.Equal("Space", brake.SlotLabel(0)!.Text);
        Assert.Equal("S", form.FindRow(SettingFormOption.Binding, InputAction.HandBrake)!.SlotLabel(0)!.Text);
        Assert.Equal("Swapped with Handbrake", form.HintText);
        // The stored text is the two key slots split by a comma, then a bar and the pad control.
        // Only the first slot changed hands; Down and LeftTrigger stay with the brake.
        Assert.Equal("Space,Down|LeftTrigger", rig.Settings.GetString(GameOptions.BindingSettingName(InputAction.Brake)));
        Assert.Equal("S,None|FaceDown", rig.Settings.GetString(GameOptions.BindingSettingName(InputAction.HandBrake)));

        // Esc ends a capture without a change and leaves the form open.
        Tap(rig, Key.Enter);
        Tap(rig, Key.Escape);
        Assert.False(form.IsCapturing);
        Assert.True(form.Available);
        Assert.Equal(Key.Space, bindings.GetKey(InputAction.Brake, 0));
        Assert.Equal("Space", brake.SlotLabel(0)!.Text);

        // Backspace empties the slot.
        Tap(rig, Key.Right);
        // Right moved the focus to the brake's second key slot, so the capture started here leaves
        // Space in the first one alone.
        Tap(rig, Key.Enter);
        Tap(rig, Key.Backspace);
        Assert.Equal(Key.None, bindings.GetKey(InputAction.Brake, 1));
    }

    [Fact]
    public void The_pad_slot_takes_the_next_pad_control_and_ignores_keys()
    {
        var (rig, form) = Open();
        using var _ = rig;
        var bindings = GameOptions.For(rig.Engine).Bindings;
        rig.Input.GamepadConnected = true;
        form.ShowPage(SettingForm.ControlsPage);
        rig.Step();
        var horn = form.FindRow(SettingFormOption.Binding, InputAction.Horn)!;

        // Slots 0 and 1 hold keys and slot 2 holds the pad control.
        Click(rig, RectOf(horn.Slots[2]));
        Assert.True(form.IsCapturing);
        Tap(rig, Key.G);
        Assert.True(form.IsCapturing);
        // Start was bound to pause, so the swap rule applies to pad controls too: pause receives
        // FaceLeft, which the horn gives up.
        rig.Input.SetGamepadButton(0, GamepadButton.Start, true);
        rig.Step();

        Assert.False(form.IsCapturing);
        Assert.Equal((PadControl.Start, PadControl.FaceLeft), (bindings.GetPad(InputAction.Horn), bindings.GetPad(InputAction.Pause)));
        Assert.Equal("Start", horn.SlotLabel(2)!.Text);
        Assert.Equal(2, form.FocusedSlot);
    }

    [Fact]
    public void Reset_brings_the_defaults_back_on_screen_and_in_the_store()
    {
        var (rig, form) = Open();
        using var _ = rig;
        var bindings = GameOptions.For(rig.Engine).Bindings;
        // Bound directly on the bindings before the page is shown, so the "I" label proves the row
        // reads the live binding and the reset has something to undo.
        bindings.BindKey(InputAction.Throttle, 0, Key.I);
        form.ShowPage(SettingForm.ControlsPage);
        rig.Step();
        var throttle = form.FindRow(SettingFormOption.Binding, InputAction.Throttle)!;
        Assert.Equal("I", throttle.SlotLabel(0)!.Text);

        Click(rig, RectOf(form.FindRow(SettingFormOption.ResetBindings)!.Button!));

        Assert.Equal("W", throttle.SlotLabel(0)!.Text);
        Assert.Equal("W,Up|RightTrigger", rig.Settings.GetString(GameOptions.BindingSettingName(InputAction.Throttle)));
    }

    [Fact]
    public void The_mouse_changes_pages_choices_and_the_switch()
    {
        var (rig, form) = Open();
        using var _ = rig;
        var options = GameOptions.For(rig.Engine);

        Click(rig, RectOf(form.m_Tabs[SettingForm.DisplayPage]));
        Assert.Equal(SettingForm.DisplayPage, form.Page);
        var shadows = form.FindRow(SettingFormOption.Shadows)!;
        // Off and High are neighbours in this row's order, so Next lands on Off and Previous
        // returns to High.
        Click(rig, RectOf(shadows.Next!));
        Assert.Equal((ShadowQuality.Off, "Off"), (options.Shadows, shadows.Value!.Text));
        Click(rig, RectOf(shadows.Previous!));
        Assert.Equal(ShadowQuality.High, options.Shadows);

        var fullscreen = form.FindRow(SettingFormOption.Fullscreen)!;
        Click(rig, RectOf(fullscreen.Toggle!));
        Assert.True(options.Fullscreen);
        Assert.True(rig.Engine.Graphics.IsFullscreen);
        Assert.Equal("On", fullscreen.Value!.Text);

        var frameRate = form.FindRow(SettingFormOption.FrameRate)!;
        Assert.Equal("Off", frameRate.Value!.Text);
        Click(rig, RectOf(frameRate.Toggle!));
        Assert.Equal((true, "On"), (options.ShowFrameRate, frameRate.Value!.Text));

        var unit = form.FindRow(SettingFormOption.SpeedUnit)!;
        Click(rig, RectOf(unit.Next!));
        Assert.Equal((SpeedUnit.MilesPerHour, "mph"), (options.SpeedUnit, unit.Value!.Text));
        Assert.Equal("MilesPerHour", rig.Settings.GetString(GameOptions.SettingNames.SpeedUnit));
    }

    [Fact]
    public void A_picked_language_is_applied_stored_and_the_game_restarts_on_the_next_update()
    {
        var (rig, form) = Open();
        using var _ = rig;
        // Stepping back from the first page wraps round to the last one, the language page.
        rig.Input.Press(Key.LeftShift);
        Tap(rig, Key.Tab);
        rig.Input.Release(Key.LeftShift);
        Assert.Equal(SettingForm.LanguagePage, form.Page);
        var apply = form.FindRow(SettingFormOption.ApplyLanguage)!;
        Assert.False(apply.Button!.Interactable);

        Tap(rig, Key.Down);
        Tap(rig, Key.Down);
        Tap(rig, Key.Down);
        Assert.Equal(Language.Korean, form.FocusedRow!.Language);
        // Picking only marks the language as pending and enables the apply button; the running
        // language stays English until apply is pressed.
        rig.Input.Press(Key.Enter);
        rig.Step();
        Assert.Equal(Language.Korean, form.PendingLanguage);
        Assert.Equal(Language.English, rig.Localization.Language);
        Assert.True(apply.Button.Interactable);
        Assert.Equal("Selected", form.FocusedRow.Value!.Text);
        // Enter has to be released for a frame, or the press on the apply row would not count as a
        // new one.
        rig.Input.Release(Key.Enter);
        rig.Step();

        Tap(rig, Key.Down);
        // Pressed without Tap, whose second frame would already carry out the restart. One frame
        // applies and stores the language and sets NeedRestart; the next destroys the root.
        rig.Input.Press(Key.Enter);
        rig.Step();

        Assert.Equal(Language.Korean, rig.Localization.Language);
        Assert.Equal("Korean", rig.Settings.GetString(Constant.Setting.Language));
        Assert.True(form.NeedRestart);
        rig.Step();
        Assert.True(rig.Root.IsDestroyed);
    }
}
