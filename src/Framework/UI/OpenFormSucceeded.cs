using Trellis.Events;

namespace Trellis.UI;

/// <summary>A form opened: its asset was loaded (or an instance reused) and its open hook ran.</summary>
public sealed class OpenFormSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(OpenFormSucceeded));

    public override int Id => EventId;

    public Form? Form { get; internal set; }

    /// <summary>Real seconds from the open request to the open.</summary>
    public float Duration { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        Form = null;
        Duration = 0f;
        UserData = null;
    }
}
