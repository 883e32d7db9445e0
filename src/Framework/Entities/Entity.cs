using Cobble;

namespace Trellis.Entities;

/// <summary>One shown entity as the entity service sees it. The record lives as long as its instance.</summary>
public sealed class Entity
{
    internal Entity(string assetName, EntityController logic)
    {
        AssetName = assetName;
        Logic = logic;
        Root = logic.Owner;
    }

    /// <summary>The caller's id of the entity, unique among shown and loading entities.</summary>
    public int Id { get; internal set; }

    /// <summary>The id of the show request this instance serves now.</summary>
    public int SerialId { get; internal set; }

    public string AssetName { get; }

    public EntityGroup Group { get; internal set; } = null!;

    public EntityController Logic { get; }

    public SceneObject Root { get; }

    public bool IsShown { get; internal set; }

    public override string ToString() => $"{AssetName} (entity {Id})";
}
