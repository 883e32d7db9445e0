using System.Numerics;
using Cobble.Input;
using Cobble.Logging;

namespace Cobble.UI;

/// <summary>
/// A control the pointer talks to: buttons, sliders, toggles. Any raycast-target graphic on its
/// object or beneath it catches the pointer for it. It tints its <see cref="TargetGraphic"/>
/// (by default the graphic on its own object) by state: normal, highlighted, pressed, disabled.
/// </summary>
public abstract class UiSelectable : Component
{
    public bool Interactable = true;

    /// <summary>Graphic tinted by state; null uses the graphic on this object.</summary>
    public UiGraphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(235, 235, 235);
    public Color PressedColor = new(200, 200, 200);
    public Color DisabledColor = new(200, 200, 200, 128);

    [field: RuntimeState] public event Action? PointerEntered;
    [field: RuntimeState] public event Action? PointerLeft;
    [field: RuntimeState] public event Action<MouseButton>? PointerPressed;
    [field: RuntimeState] public event Action<MouseButton>? PointerReleased;

    /// <summary>True while the pointer is over this control.</summary>
    [field: RuntimeState] public bool IsHovered { get; internal set; }

    /// <summary>True while the left button that pressed on this control is held.</summary>
    [field: RuntimeState] public bool IsPressed { get; internal set; }

    /// <summary>False when a canvas group above turned interaction off (set during layout).</summary>
    internal bool GroupInteractable { get; set; } = true;

    /// <summary>The box this control's object occupies on screen (set during layout).</summary>
    internal RectF LayoutRect { get; set; }

    /// <summary>Whether the pointer can use this control now.</summary>
    public bool IsInteractable => Interactable && GroupInteractable && IsActiveAndEnabled;

    /// <summary>Called during layout, before the objects beneath are placed.</summary>
    internal virtual void OnLayout()
    {
        var target = TargetGraphic ?? GetComponent<UiGraphic>();
        if (target == null) return;
        target.StateTint = !Interactable || !GroupInteractable ? DisabledColor
            : IsPressed && IsHovered ? PressedColor
            : IsHovered ? HighlightedColor
            : NormalColor;
    }

    internal void HandleEntered()
    {
        IsHovered = true;
        Raise(PointerEntered, "pointer entered");
    }

    internal void HandleLeft()
    {
        IsHovered = false;
        Raise(PointerLeft, "pointer left");
    }

    internal virtual void HandlePressed(MouseButton button, Vector2 pointer)
    {
        if (button == MouseButton.Left) IsPressed = true;
        Raise(PointerPressed, button, "pointer pressed");
    }

    internal virtual void HandleReleased(MouseButton button)
    {
        if (button == MouseButton.Left) IsPressed = false;
        Raise(PointerReleased, button, "pointer released");
    }

    /// <summary>The left button was released over the control it pressed.</summary>
    internal virtual void HandleClicked() { }

    /// <summary>The pointer moved while the left button that pressed here is held.</summary>
    internal virtual void HandleDragged(Vector2 pointer) { }

    /// <summary>Runs a handler and logs what it throws, so one faulty handler does not stop the UI.</summary>
    protected void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, $"exception in {what} handler of {GetType().Name} on '{Owner.Name}'", ex);
        }
    }

    protected void Raise<T>(Action<T>? handler, T value, string what)
    {
        if (handler == null) return;
        try
        {
            handler(value);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Engine, $"exception in {what} handler of {GetType().Name} on '{Owner.Name}'", ex);
        }
    }

    protected override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        var target = TargetGraphic ?? GetComponent<UiGraphic>();
        if (target != null) target.StateTint = Color.White;
    }
}
