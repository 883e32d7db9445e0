using Cobble.Logging;

namespace Trellis.ObjectPools;

/// <summary>
/// A pool of reusable <typeparamref name="T"/> objects: <see cref="Spawn"/> hands out a free one (or
/// makes one), <see cref="Unspawn"/> takes it back for the next spawn. Up to <see cref="Capacity"/>
/// free objects are kept; the hooks run on spawn, on return and when an object leaves the pool for good.
/// Main thread only.
/// </summary>
public sealed class SpawnPool<T> : SpawnPoolBase where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onSpawn;
    private readonly Action<T>? _onUnspawn;
    private readonly Action<T>? _onDestroy;
    private readonly Stack<T> _free = new();
    private readonly HashSet<T> _inUse = new(ReferenceEqualityComparer.Instance);
    private int _capacity;

    public SpawnPool(string name, Func<T> create, int capacity, Action<T>? onSpawn = null, Action<T>? onUnspawn = null, Action<T>? onDestroy = null)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        _capacity = Math.Max(0, capacity);
        _onSpawn = onSpawn;
        _onUnspawn = onUnspawn;
        _onDestroy = onDestroy;
    }

    public override Type ObjectType => typeof(T);

    public override int CountFree => _free.Count;

    public override int CountInUse => _inUse.Count;

    /// <summary>Objects made by the pool so far.</summary>
    public int CountCreated { get; private set; }

    public override int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = Math.Max(0, value);
            ReleaseFree(_capacity);
        }
    }

    /// <summary>A free object, or a new one; null (and an error) when making one failed or the pool was destroyed.</summary>
    public T? Spawn()
    {
        if (IsDestroyed)
        {
            Log.Error(LogChannel.Framework, $"{Label}: spawn from a destroyed pool");
            return null;
        }
        T item;
        if (_free.Count > 0)
        {
            item = _free.Pop();
        }
        else
        {
            try
            {
                item = _create();
            }
            catch (Exception ex)
            {
                Log.Error(LogChannel.Framework, $"{Label}: making an object threw", ex);
                return null;
            }
            if (item == null)
            {
                Log.Error(LogChannel.Framework, $"{Label}: the factory made null");
                return null;
            }
            CountCreated++;
        }
        _inUse.Add(item);
        Call(_onSpawn, item, "spawn");
        return item;
    }

    /// <summary>Takes <paramref name="item"/> back. False (and a warning) when it is not in use from this pool.</summary>
    public bool Unspawn(T item)
    {
        if (item == null || !_inUse.Remove(item))
        {
            Log.Warning(LogChannel.Framework, $"{Label}: unspawn of an object that is not in use from this pool ignored");
            return false;
        }
        Call(_onUnspawn, item, "unspawn");
        if (IsDestroyed || _free.Count >= _capacity) Call(_onDestroy, item, "destroy");
        else _free.Push(item);
        return true;
    }

    /// <summary>True when <paramref name="item"/> was spawned from this pool and not returned.</summary>
    public bool IsInUse(T item) => item != null && _inUse.Contains(item);

    public override void ReleaseFree(int keep = 0)
    {
        keep = Math.Max(0, keep);
        while (_free.Count > keep) Call(_onDestroy, _free.Pop(), "destroy");
    }

    public override void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        ReleaseFree(0);
        if (_inUse.Count > 0) Log.Info(LogChannel.Framework, $"{Label}: destroyed with {_inUse.Count} objects still in use; they are destroyed when returned");
    }

    private void Call(Action<T>? hook, T item, string what)
    {
        if (hook == null) return;
        try
        {
            hook(item);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"{Label}: the {what} hook threw", ex);
        }
    }
}
