using Trellis.Events;

namespace Trellis.Resources;

/// <summary>The update of every resource ended; the update's callback says whether all succeeded.</summary>
public sealed class ResourceUpdateAllCompleted : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ResourceUpdateAllCompleted));

    public override int Id => EventId;

    public override void Clear()
    {
    }
}
