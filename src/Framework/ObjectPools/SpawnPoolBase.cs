namespace Trellis.ObjectPools;

/// <summary>What every spawn pool answers whatever its object type (for listings and the debugger).</summary>
public abstract class SpawnPoolBase
{
    protected SpawnPoolBase(string name) => Name = name ?? "";

    /// <summary>The pool's name, unique per object type within one <see cref="ObjectPoolService"/>.</summary>
    public string Name { get; }

    /// <summary>The type of the pooled objects.</summary>
    public abstract Type ObjectType { get; }

    /// <summary>Objects waiting to be spawned again.</summary>
    public abstract int CountFree { get; }

    /// <summary>Objects spawned and not yet returned.</summary>
    public abstract int CountInUse { get; }

    /// <summary>Most free objects the pool keeps; an object returned to a full pool is destroyed.</summary>
    public abstract int Capacity { get; set; }

    /// <summary>True once the pool was destroyed; it spawns nothing afterwards.</summary>
    public bool IsDestroyed { get; protected set; }

    /// <summary>Destroys free objects until at most <paramref name="keep"/> remain.</summary>
    public abstract void ReleaseFree(int keep = 0);

    /// <summary>Destroys the free objects and forgets the ones in use.</summary>
    public abstract void Destroy();

    /// <summary>How log lines name the pool.</summary>
    protected string Label => $"{ObjectType.Name} pool '{Name}'";

    public override string ToString() => $"{ObjectType.Name} pool '{Name}' ({CountInUse} in use, {CountFree} free, capacity {Capacity})";
}
