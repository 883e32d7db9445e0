using System.Numerics;
using Cobble.Input;

namespace Cobble.UI;

public sealed partial class UiSystem
{
    private const int ButtonCount = 3;

    private readonly UiSelectable?[] _pressedBy = new UiSelectable?[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _pressedNow = new bool[ButtonCount];
    private readonly bool[] _releasedNow = new bool[ButtonCount];
    private UiSelectable? _hovered;

    /// <summary>True when the pointer is over a UI graphic that catches it (the game then ignores the click).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The control under the pointer, if it can be used.</summary>
    public UiSelectable? HoveredControl => _hovered;

    /// <summary>Pointer position used for this frame's UI events, in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// Asked each frame with the pointer position: true when something drawn above the UI (a host page,
    /// an overlay) takes the pointer there, so no control reacts and the pointer counts as over the UI.
    /// </summary>
    public Func<Vector2, bool>? PointerBlocker { get; set; }

    /// <summary>Sends enter, leave, press, release, click and drag to the controls under the pointer.</summary>
    internal void ProcessInput()
    {
        var position = ReadPointer();
        PointerPosition = position;
        var blocked = PointerBlocker?.Invoke(position) ?? false;
        var overUi = blocked;
        var hit = blocked ? null : HitTest(position, out overUi);
        IsPointerOverUi = overUi;

        if (_hovered != null && !_hovered.IsActiveAndEnabled)
        {
            _hovered.IsHovered = false;
            _hovered = null;
        }
        if (!ReferenceEquals(hit, _hovered))
        {
            var previous = _hovered;
            _hovered = hit;
            previous?.HandleLeft();
            hit?.HandleEntered();
        }

        for (var b = 0; b < ButtonCount; b++)
        {
            var button = (MouseButton)b;
            if (_pressedNow[b])
            {
                _pressedBy[b] = hit;
                hit?.HandlePressed(button, position);
            }
            if (_releasedNow[b])
            {
                var pressed = _pressedBy[b];
                _pressedBy[b] = null;
                if (pressed == null || !pressed.IsActiveAndEnabled) continue;
                pressed.HandleReleased(button);
                if (button == MouseButton.Left && ReferenceEquals(pressed, hit) && pressed.IsInteractable) pressed.HandleClicked();
            }
        }

        var dragging = _pressedBy[(int)MouseButton.Left];
        if (dragging != null && _down[(int)MouseButton.Left] && !_pressedNow[(int)MouseButton.Left])
        {
            if (dragging.IsActiveAndEnabled) dragging.HandleDragged(position);
            else _pressedBy[(int)MouseButton.Left] = null;
        }
    }

    private Vector2 ReadPointer()
    {
        var input = _engine.Input;
        for (var b = 0; b < ButtonCount; b++)
        {
            var button = (MouseButton)b;
            _down[b] = input.GetMouseButton(button);
            _pressedNow[b] = input.GetMouseButtonPressed(button);
            _releasedNow[b] = input.GetMouseButtonReleased(button);
        }
        return input.MousePosition;
    }

    /// <summary>
    /// The usable control under the pointer: layers from the top, later graphics of a layer
    /// above earlier ones. A graphic that catches the pointer ends the search even when its
    /// control is disabled (or it has none), so nothing beneath it reacts.
    /// </summary>
    private UiSelectable? HitTest(Vector2 position, out bool overUi)
    {
        overUi = false;
        for (var i = _layers.Count - 1; i >= 0; i--)
        {
            var layer = _layers[i];
            if (layer.LayoutFrame != _layoutFrame || !layer.IsActiveAndEnabled) continue;
            var elements = layer.Elements;
            for (var j = elements.Count - 1; j >= 0; j--)
            {
                var e = elements[j];
                if (!e.RaycastTarget || !e.GroupBlocksPointer || !e.IsActiveAndEnabled || !e.ScreenRect.Contains(position)) continue;
                overUi = true;
                var control = e.Control;
                return control != null && e.GroupInteractable && control.IsInteractable ? control : null;
            }
        }
        return null;
    }
}
