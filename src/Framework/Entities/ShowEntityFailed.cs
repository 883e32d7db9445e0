using Trellis.Events;

namespace Trellis.Entities;

/// <summary>An entity could not be shown: a bad request, a duplicate id, or a template that failed to load.</summary>
public sealed class ShowEntityFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(ShowEntityFailed));

    public override int Id => EventId;

    public int EntityId { get; internal set; }

    public string AssetName { get; internal set; } = "";

    public string GroupName { get; internal set; } = "";

    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        EntityId = 0;
        AssetName = "";
        GroupName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
