using Trellis.Events;

namespace Trellis.Entities;

/// <summary>An entity was shown: its template was loaded (or an instance reused) and its show hook ran.</summary>
public sealed class ShowEntitySucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ShowEntitySucceeded));

    public override int Id => EventId;

    public Entity? Entity { get; internal set; }

    /// <summary>Real seconds from the request to the show.</summary>
    public float Duration { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        Entity = null;
        Duration = 0f;
        UserData = null;
    }
}
