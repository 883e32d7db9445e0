using Cobble;
using Trellis.UI;

namespace Trellis.Entities;

/// <summary>A named set of shown entities with its own pool of hidden instances.</summary>
public sealed class EntityGroup
{
    private readonly List<Entity> _entities = [];

    internal EntityGroup(string name, int instanceCapacity, float instanceExpireSeconds, SceneObject groupObject)
    {
        Name = name;
        Object = groupObject;
        Pool = new InstancePool<Entity>(instanceCapacity, instanceExpireSeconds);
    }

    public string Name { get; }

    /// <summary>The object the group's entities are placed under.</summary>
    public SceneObject Object { get; }

    public int EntityCount => _entities.Count;

    public IReadOnlyList<Entity> Entities => _entities;

    /// <summary>Hidden instances waiting for reuse.</summary>
    public int PooledInstanceCount => Pool.Count;

    internal InstancePool<Entity> Pool { get; }

    public bool HasEntity(string assetName) => GetEntity(assetName) != null;

    /// <summary>A shown entity of that asset, or null.</summary>
    public Entity? GetEntity(string assetName)
    {
        for (var i = 0; i < _entities.Count; i++)
            if (string.Equals(_entities[i].AssetName, assetName, StringComparison.Ordinal)) return _entities[i];
        return null;
    }

    internal void Add(Entity entity) => _entities.Add(entity);

    internal bool Remove(Entity entity) => _entities.Remove(entity);

    public override string ToString() => $"{Name} ({_entities.Count} entities)";
}
