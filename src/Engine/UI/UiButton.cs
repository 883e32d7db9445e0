using Cobble.Logging;

namespace Cobble.UI;

/// <summary>
/// A clickable control. <see cref="Clicked"/> fires when the left button is released over the
/// button it pressed; then the calls of <see cref="OnClick"/> (set in scene files) run in order.
/// Right and middle buttons report pressed and released but do not click.
/// </summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>Calls run after <see cref="Clicked"/>, typically set from scene files.</summary>
    public List<UiCall> OnClick = [];

    [field: RuntimeState] public event Action? Clicked;

    /// <summary>Clicks the button as if by the pointer (keyboard shortcuts, tests); does nothing when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable) HandleClicked();
    }

    internal override void HandleClicked()
    {
        Raise(Clicked, "clicked");
        for (var i = 0; i < OnClick.Count; i++)
        {
            var call = OnClick[i];
            if (call == null) continue;
            try
            {
                call.Invoke();
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Engine, $"exception in click call {call} of '{Owner.Name}'", ex);
            }
        }
    }
}
