using System.Globalization;
using Cobble;
using Cobble.Physics;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// The showroom's card for the bus on display: its name, length and mass, and bars for power, grip and
/// handiness taken from the bus's own driving figures, so the card always matches how it drives.
/// </summary>
public sealed class BusInfoPanel : Component
{
    public BusSelection? Selection;
    public UiText? NameText;
    public UiText? FactsText;
    public UiImage? PowerBar;
    public UiImage? GripBar;
    public UiImage? HandlingBar;

    [RuntimeState] private int _shown = -1;

    protected override void OnFrame()
    {
        var selection = Selection;
        if (selection == null) return;
        var number = selection.ShownBus;
        if (number == _shown) return;
        _shown = number;
        var bus = selection.ShownObject?.GetComponent<BusController>();
        if (bus == null) return;
        var mass = bus.Owner.GetComponent<RigidBody>()?.Mass ?? 0f;
        if (NameText != null) NameText.Text = bus.DisplayName;
        if (FactsText != null)
            FactsText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} m   ·   {1:0.0} t   ·   {2:0} km/h", bus.Length, mass / 1000f, bus.TopSpeedKmh);
        // Bars on fixed scales across the four buses.
        if (PowerBar != null) PowerBar.FillAmount = Math.Clamp((bus.PowerPerTonne - 11f) / 8f, 0.1f, 1f);
        if (GripBar != null) GripBar.FillAmount = Math.Clamp((bus.Grip - 0.85f) / 0.35f, 0.1f, 1f);
        if (HandlingBar != null) HandlingBar.FillAmount = Math.Clamp(1.15f - bus.Length / 20f + (bus.SteerSpeed - 60f) / 100f, 0.1f, 1f);
    }
}
