/*
 * Fixes a show request's details while its template loads: the constructor copies its arguments,
 * unchecked, into get-only properties, so ids, asset name and start time cannot change, while the
 * group and user data stay shared references.
 */
namespace Trellis.Entities;

/// <summary>A show request whose template is still loading.</summary>
internal sealed class LoadingEntity
{
    public LoadingEntity(int entityId, int serialId, Type logicType, string assetName, EntityGroup group, object? userData, double startedAt)
    {
        EntityId = entityId;
        SerialId = serialId;
        LogicType = logicType;
        AssetName = assetName;
        Group = group;
        UserData = userData;
        StartedAt = startedAt;
    }

    public int EntityId { get; }
    public int SerialId { get; }
    public Type LogicType { get; }
    public string AssetName { get; }
    public EntityGroup Group { get; }
    public object? UserData { get; }
    public double StartedAt { get; }
}
