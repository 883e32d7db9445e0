namespace TesselGame;

/// <summary>
/// What a simulated-ad dialog shows: the fields of the app's dialog record that the simulated ads
/// set (button layout, texts, actions). Empty button texts mean the dialog's localized default.
/// </summary>
public sealed class SimulatedAdDialog
{
    /// <summary>Button layout, counted from 1: 1 has one button, 2 a confirm and a cancel button.</summary>
    public int Mode { get; set; }

    public string Title { get; set; } = "";

    public string Message { get; set; } = "";

    public string ConfirmText { get; set; } = "";

    /// <summary>Runs when the confirm button is pressed, with the dialog's user data (none here).</summary>
    public Action<object?>? OnClickConfirm { get; set; }

    public string CancelText { get; set; } = "";

    public Action<object?>? OnClickCancel { get; set; }
}
