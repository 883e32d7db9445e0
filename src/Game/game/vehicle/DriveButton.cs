using Cobble;
using Cobble.Input;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// One on-screen driving button (steer left or right, throttle, brake and reverse, horn): held while the
/// left mouse button (or a finger) presses it, let go when released, left or hidden.
/// </summary>
public sealed class DriveButton : Component
{
    public OnScreenControl Control;

    [RuntimeState] private UiSelectable? _button;
    [RuntimeState] private Action<MouseButton>? _pressed;
    [RuntimeState] private Action<MouseButton>? _released;
    [RuntimeState] private Action? _left;

    protected override void OnEnabled()
    {
        _button = GetComponent<UiSelectable>();
        if (_button == null) return;
        _pressed ??= b => { if (b == MouseButton.Left) OnScreenControls.Set(Engine, Control, true); };
        _released ??= b => { if (b == MouseButton.Left) OnScreenControls.Set(Engine, Control, false); };
        _left ??= () => OnScreenControls.Set(Engine, Control, false);
        _button.PointerPressed += _pressed;
        _button.PointerReleased += _released;
        _button.PointerLeft += _left;
    }

    protected override void OnDisabled()
    {
        if (_button != null)
        {
            _button.PointerPressed -= _pressed;
            _button.PointerReleased -= _released;
            _button.PointerLeft -= _left;
        }
        OnScreenControls.Set(Engine, Control, false);
    }
}
