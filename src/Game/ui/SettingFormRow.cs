using Cobble;
using Cobble.UI;
using Trellis.Localization;

namespace TesselGame;

/// <summary>The option a row of the settings form shows and changes.</summary>
public enum SettingFormOption
{
    MusicVolume,
    SoundVolume,
    UISoundVolume,
    Fullscreen,
    WindowSize,
    Shadows,
    DrawDistance,
    SpeedUnit,
    SteeringSensitivity,
    Binding,
    ResetBindings,
    Language,
    ApplyLanguage,
    AntiAliasing,
    TouchControls,
    FrameRate,
}

/// <summary>How a row is used: a slider, a choice stepped with arrows, an on/off switch, three binding slots, or a button.</summary>
public enum SettingFormRowKind
{
    Slider,
    Choice,
    Toggle,
    Binding,
    Button,
}

/// <summary>
/// One row of <see cref="SettingForm"/>: which option it is about and the controls the form asset gave it. The
/// form wires the controls, fills the value label and moves the keyboard focus; the row only knows how to
/// show itself focused and how its binding slots look.
/// </summary>
public sealed class SettingFormRow : Component
{
    /// <summary>Number of binding slots of a binding row: two keys and one pad control.</summary>
    public const int SlotCount = InputBindings.KeySlotCount + 1;

    private static readonly Color SlotNormal = new(238, 241, 246);
    private static readonly Color SlotFocused = new(207, 225, 247);
    private static readonly Color SlotCapturing = new(240, 162, 58);
    private static readonly Color SlotText = new(31, 42, 68);
    private static readonly Color SlotTextCapturing = Color.White;

    /// <summary>The option of the row (asset setting).</summary>
    public SettingFormOption Option;

    /// <summary>The action of a binding row (asset setting).</summary>
    public InputAction Action;

    /// <summary>The language a language row picks (asset setting).</summary>
    public Language Language;

    /// <summary>Shown while the row has the keyboard focus.</summary>
    public UiImage? Focus;

    /// <summary>The row's value label (percent, choice, On/Off, language mark).</summary>
    public UiText? Value;

    public UiSlider? Slider;
    public UiToggle? Toggle;

    /// <summary>The switch's knob, moved to the right while on.</summary>
    public UiRect? ToggleKnob;

    public UiButton? Previous;
    public UiButton? Next;

    /// <summary>The button of a button row or a language row.</summary>
    public UiButton? Button;

    /// <summary>The slots of a binding row: first key, second key, pad control.</summary>
    public UiButton[] Slots = [];

    /// <summary>What the row is, from its option.</summary>
    public SettingFormRowKind Kind => Option switch
    {
        SettingFormOption.MusicVolume or SettingFormOption.SoundVolume or SettingFormOption.UISoundVolume
            or SettingFormOption.DrawDistance or SettingFormOption.SteeringSensitivity => SettingFormRowKind.Slider,
        SettingFormOption.WindowSize or SettingFormOption.Shadows or SettingFormOption.SpeedUnit => SettingFormRowKind.Choice,
        SettingFormOption.Fullscreen or SettingFormOption.AntiAliasing or SettingFormOption.TouchControls
            or SettingFormOption.FrameRate => SettingFormRowKind.Toggle,
        SettingFormOption.Binding => SettingFormRowKind.Binding,
        _ => SettingFormRowKind.Button,
    };

    /// <summary>Shows or hides the focus mark; a binding row also marks its focused slot (-1 for none).</summary>
    public void SetFocused(bool focused, int slot = -1)
    {
        if (Focus != null) Focus.Enabled = focused;
        if (Kind != SettingFormRowKind.Binding) return;
        for (var i = 0; i < Slots.Length; i++)
        {
            var image = Slots[i]?.GetComponent<UiImage>();
            if (image != null && image.Color != SlotCapturing) image.Color = focused && i == slot ? SlotFocused : SlotNormal;
        }
    }

    /// <summary>Sets a slot's text and its look (capturing or not).</summary>
    public void SetSlot(int slot, string text, bool capturing, bool focused)
    {
        if ((uint)slot >= (uint)Slots.Length || Slots[slot] == null) return;
        var image = Slots[slot].GetComponent<UiImage>();
        if (image != null) image.Color = capturing ? SlotCapturing : focused ? SlotFocused : SlotNormal;
        var label = SlotLabel(slot);
        if (label == null) return;
        label.Text = text;
        label.Color = capturing ? SlotTextCapturing : SlotText;
    }

    /// <summary>The text label of a slot (on the slot's first child), or null.</summary>
    public UiText? SlotLabel(int slot)
    {
        if ((uint)slot >= (uint)Slots.Length || Slots[slot] == null) return null;
        var owner = Slots[slot].Owner;
        return owner.GetComponent<UiText>() ?? owner.GetComponentInChildren<UiText>(includeInactive: true);
    }

    /// <summary>Puts the switch's knob to the left (off) or the right (on).</summary>
    public void SetToggleKnob(bool on)
    {
        if (ToggleKnob == null) return;
        var x = on ? 1f : 0f;
        ToggleKnob.AnchorMin.X = ToggleKnob.AnchorMax.X = x;
        ToggleKnob.Pivot.X = x;
        ToggleKnob.AnchoredPosition.X = on ? -4f : 4f;
    }
}
