using Trellis.Events;

namespace Trellis.UI;

/// <summary>A form could not be opened: its asset failed to load, it has no form logic, or the request was invalid.</summary>
public sealed class OpenFormFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(OpenFormFailed));

    public override int Id => EventId;

    /// <summary>The serial id the request was given, or -1 when the request was refused outright.</summary>
    public int SerialId { get; internal set; }

    public string AssetName { get; internal set; } = "";

    public string GroupName { get; internal set; } = "";

    public bool PauseCoveredForm { get; internal set; }

    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        AssetName = "";
        GroupName = "";
        PauseCoveredForm = false;
        ErrorMessage = "";
        UserData = null;
    }
}
