namespace Cobble.UI;

/// <summary>An on/off control flipped by a click; <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    /// <summary>Graphic drawn only while the toggle is on.</summary>
    public UiGraphic? Checkmark;

    [field: RuntimeState] public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Raise(ValueChanged, value, "value changed");
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    internal override void OnLayout()
    {
        base.OnLayout();
        if (Checkmark != null && Checkmark.Enabled != _isOn) Checkmark.Enabled = _isOn;
    }

    internal override void HandleClicked() => IsOn = !IsOn;
}
