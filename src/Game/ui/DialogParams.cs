namespace TesselGame;

/// <summary>
/// What a dialog shows and does. A new record has every text empty, no actions, <see cref="PauseGame"/>
/// false and <see cref="Mode"/> 0 (which shows no button layout).
/// </summary>
public sealed class DialogParams
{
    /// <summary>Button layout to show, counted from 1: one, two or three buttons.</summary>
    public int Mode { get; set; }

    public string Title { get; set; } = "";

    public string Message { get; set; } = "";

    /// <summary>Stops game time while the dialog is open.</summary>
    public bool PauseGame { get; set; }

    /// <summary>Label of the confirm button(s); empty shows the localized default.</summary>
    public string ConfirmText { get; set; } = "";

    /// <summary>Runs with <see cref="UserData"/> when a confirm button is pressed.</summary>
    public Action<object?>? OnClickConfirm { get; set; }

    /// <summary>Label of the cancel button(s); empty shows the localized default.</summary>
    public string CancelText { get; set; } = "";

    /// <summary>Runs with <see cref="UserData"/> when a cancel button is pressed.</summary>
    public Action<object?>? OnClickCancel { get; set; }

    /// <summary>Label of the third button(s); empty shows the localized default.</summary>
    public string OtherText { get; set; } = "";

    /// <summary>Runs with <see cref="UserData"/> when a third button is pressed.</summary>
    public Action<object?>? OnClickOther { get; set; }

    /// <summary>Handed to whichever action runs.</summary>
    public string UserData { get; set; } = "";
}
