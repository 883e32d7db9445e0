using Cobble;
using Cobble.Logging;

namespace Trellis.UI;

/// <summary>
/// Base of every form's behaviour: a component on the root of the form's template. The form service
/// calls the hooks below; overrides should call the base first. The service makes the form available
/// and visible before <see cref="OnOpen"/> and hides it after <see cref="OnClose"/>; the default pause
/// and resume hooks hide and show it.
/// </summary>
public abstract class FormLogic : Component
{
    private bool _visible;

    /// <summary>The form record; set before <see cref="OnInit"/>.</summary>
    public Form Form { get; internal set; } = null!;

    /// <summary>True while the form is open.</summary>
    public bool Available { get; private set; }

    /// <summary>Shows or hides the form's objects while it is open; a closed form is never visible.</summary>
    public bool Visible
    {
        get => Available && _visible;
        set
        {
            if (!Available)
            {
                Log.Warning(LogChannel.Framework, $"form '{Form?.AssetName ?? Name}' is not open; its visibility cannot change");
                return;
            }
            ApplyVisible(value);
        }
    }

    /// <summary>Once per instance, when it is first made.</summary>
    protected internal virtual void OnInit(object? userData) { }

    /// <summary>When a closed instance goes back to the service's pool.</summary>
    protected internal virtual void OnRecycle() { }

    /// <summary>Each time the form opens (a new or a reused instance).</summary>
    protected internal virtual void OnOpen(object? userData) { }

    /// <summary>When the form closes; <paramref name="isShutdown"/> is true when the service itself is going away.</summary>
    protected internal virtual void OnClose(bool isShutdown, object? userData) { }

    /// <summary>A form that pauses covered forms went above this one. The default hides the form.</summary>
    protected internal virtual void OnPause() => ApplyVisible(false);

    /// <summary>The pausing form above went away. The default shows the form again.</summary>
    protected internal virtual void OnResume() => ApplyVisible(true);

    /// <summary>Another form went above this one in its group.</summary>
    protected internal virtual void OnCover() { }

    /// <summary>This form is on top of its group again.</summary>
    protected internal virtual void OnReveal() { }

    /// <summary>The form was asked to the top of its group again (<see cref="FormService.RefocusForm"/>).</summary>
    protected internal virtual void OnRefocus(object? userData) { }

    /// <summary>Every frame while open and not paused, with the frame's game and real seconds.</summary>
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    /// <summary>The group's depth or the form's place in it (1 = bottom) changed.</summary>
    protected internal virtual void OnDepthChanged(int groupDepth, int depthInGroup) { }

    internal void SetAvailable(bool available)
    {
        Available = available;
        ApplyVisible(available);
    }

    private void ApplyVisible(bool visible)
    {
        _visible = visible;
        if (Owner != null && !Owner.IsDestroyed) Owner.SetActive(visible);
    }
}
