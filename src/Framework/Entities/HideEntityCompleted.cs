using Trellis.Events;

namespace Trellis.Entities;

/// <summary>A shown entity was hidden and its instance went back to its group's pool.</summary>
public sealed class HideEntityCompleted : EventRecord
{
    public static readonly int EventId = IdOf(typeof(HideEntityCompleted));

    public override int Id => EventId;

    public int EntityId { get; internal set; }

    public string AssetName { get; internal set; } = "";

    public string GroupName { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        EntityId = 0;
        AssetName = "";
        GroupName = "";
        UserData = null;
    }
}
