using Cobble.Logging;

namespace Trellis.ObjectPools;

/// <summary>Named pools of reusable objects (<see cref="SpawnPool{T}"/>), one per object type and name.</summary>
public sealed class ObjectPoolService : FrameworkService
{
    /// <summary>Free objects a pool keeps when its creator gives no capacity.</summary>
    public const int DefaultCapacity = 16;

    private readonly Dictionary<(Type Type, string Name), SpawnPoolBase> _byKey = [];
    private readonly List<SpawnPoolBase> _pools = [];

    /// <summary>The pools, in the order they were made.</summary>
    public IReadOnlyList<SpawnPoolBase> Pools => _pools;

    public int Count => _pools.Count;

    /// <summary>Makes a pool; null (and an error) when one of this type and name exists already.</summary>
    public SpawnPool<T>? CreatePool<T>(string name, Func<T> create, int capacity = DefaultCapacity,
        Action<T>? onSpawn = null, Action<T>? onUnspawn = null, Action<T>? onDestroy = null) where T : class
    {
        name ??= "";
        if (_byKey.ContainsKey((typeof(T), name)))
        {
            Log.Error(LogChannel.Framework, $"object pools: a {typeof(T).Name} pool named '{name}' exists already");
            return null;
        }
        if (create == null)
        {
            Log.Error(LogChannel.Framework, $"object pools: the {typeof(T).Name} pool '{name}' needs a factory");
            return null;
        }
        var pool = new SpawnPool<T>(name, create, capacity, onSpawn, onUnspawn, onDestroy);
        _byKey.Add((typeof(T), name), pool);
        _pools.Add(pool);
        return pool;
    }

    /// <summary>The pool of this type and name, or null.</summary>
    public SpawnPool<T>? GetPool<T>(string name) where T : class =>
        _byKey.TryGetValue((typeof(T), name ?? ""), out var p) ? (SpawnPool<T>)p : null;

    public bool HasPool<T>(string name) where T : class => _byKey.ContainsKey((typeof(T), name ?? ""));

    /// <summary>Destroys the pool of this type and name (its free objects are destroyed).</summary>
    public bool DestroyPool<T>(string name) where T : class
    {
        if (!_byKey.Remove((typeof(T), name ?? ""), out var pool)) return false;
        _pools.Remove(pool);
        pool.Destroy();
        return true;
    }

    /// <summary>Destroys the free objects of every pool (to give memory back).</summary>
    public void ReleaseAllFree()
    {
        foreach (var p in _pools) p.ReleaseFree(0);
    }

    protected override void OnDestroyed()
    {
        foreach (var p in _pools) p.Destroy();
        _pools.Clear();
        _byKey.Clear();
        base.OnDestroyed();
    }
}
