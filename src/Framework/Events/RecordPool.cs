using System.Collections.Concurrent;
using Cobble.Logging;

namespace Trellis.Events;

/// <summary>
/// Process-wide pool of reusable records (events and other short-lived data), one free list per kind.
/// <see cref="Acquire{T}"/> hands out a released instance when there is one; <see cref="Release"/>
/// clears a record and keeps it for the next acquire. Safe from any thread.
/// </summary>
public static class RecordPool
{
    /// <summary>Free records kept per kind by default; releases beyond it let the record go to the collector.</summary>
    public const int DefaultMaxFreePerKind = 64;

    private static readonly ConcurrentDictionary<Type, KindPool> Pools = new();
    private static int s_maxFreePerKind = DefaultMaxFreePerKind;
    private static long s_acquiredTotal;
    private static long s_releasedTotal;

    /// <summary>Most free records kept per kind (at least 0); lowering it trims on the next release of each kind.</summary>
    public static int MaxFreePerKind
    {
        get => Volatile.Read(ref s_maxFreePerKind);
        set => Volatile.Write(ref s_maxFreePerKind, Math.Max(0, value));
    }

    /// <summary>Records handed out by <see cref="Acquire{T}"/> since start, all kinds.</summary>
    public static long AcquiredTotal => Interlocked.Read(ref s_acquiredTotal);

    /// <summary>Records accepted by <see cref="Release"/> since start, all kinds (ignored double releases not counted).</summary>
    public static long ReleasedTotal => Interlocked.Read(ref s_releasedTotal);

    /// <summary>A record of kind <typeparamref name="T"/>: a released one if any, else a new one.</summary>
    public static T Acquire<T>() where T : class, IPooledRecord, new()
    {
        var pool = KindCache<T>.Pool;
        Interlocked.Increment(ref s_acquiredTotal);
        lock (pool)
        {
            pool.Acquired++;
            if (pool.Free.Count > 0)
            {
                var record = pool.Free.Pop();
                pool.FreeSet.Remove(record);
                return (T)record;
            }
            pool.Created++;
        }
        return new T();
    }

    /// <summary>
    /// Clears <paramref name="record"/> and keeps it for reuse. Releasing a record that is already free is
    /// ignored with a warning, so it can never be handed out twice at once.
    /// </summary>
    public static void Release(IPooledRecord? record)
    {
        if (record == null)
        {
            Log.Warning(LogChannel.Framework, "record pool: release of a null record ignored");
            return;
        }
        var type = record.GetType();
        var pool = For(type);
        lock (pool)
        {
            if (pool.FreeSet.Contains(record))
            {
                Log.Warning(LogChannel.Framework, $"record pool: {type.Name} released twice; the second release is ignored");
                return;
            }
        }
        try
        {
            record.Clear();
        }
        catch (Exception ex)
        {
            // A record that cannot clear itself is not safe to hand out again.
            Log.Error(LogChannel.Framework, $"record pool: Clear of {type.Name} threw; the record is dropped", ex);
            return;
        }
        lock (pool)
        {
            // Another thread may have released the same record meanwhile.
            if (pool.FreeSet.Contains(record)) return;
            pool.Released++;
            Interlocked.Increment(ref s_releasedTotal);
            var max = MaxFreePerKind;
            while (pool.Free.Count > max) pool.FreeSet.Remove(pool.Free.Pop());
            if (pool.Free.Count == max) return;
            pool.Free.Push(record);
            pool.FreeSet.Add(record);
        }
    }

    /// <summary>Free records of kind <typeparamref name="T"/> waiting to be reused.</summary>
    public static int CountFree<T>() where T : class, IPooledRecord => CountFree(typeof(T));

    /// <summary>Free records of <paramref name="kind"/> waiting to be reused.</summary>
    public static int CountFree(Type kind)
    {
        var pool = For(kind);
        lock (pool) return pool.Free.Count;
    }

    /// <summary>Acquires of kind <typeparamref name="T"/> since start or the last <see cref="Clear{T}"/>.</summary>
    public static long CountAcquired<T>() where T : class, IPooledRecord
    {
        var pool = For(typeof(T));
        lock (pool) return pool.Acquired;
    }

    /// <summary>Accepted releases of kind <typeparamref name="T"/> since start or the last <see cref="Clear{T}"/>.</summary>
    public static long CountReleased<T>() where T : class, IPooledRecord
    {
        var pool = For(typeof(T));
        lock (pool) return pool.Released;
    }

    /// <summary>Records of kind <typeparamref name="T"/> made new because none was free.</summary>
    public static long CountCreated<T>() where T : class, IPooledRecord
    {
        var pool = For(typeof(T));
        lock (pool) return pool.Created;
    }

    /// <summary>Drops the free records of kind <typeparamref name="T"/> and resets its counts.</summary>
    public static void Clear<T>() where T : class, IPooledRecord
    {
        var pool = For(typeof(T));
        lock (pool) pool.Reset();
    }

    /// <summary>Drops every free record of every kind and resets the per-kind counts.</summary>
    public static void ClearAll()
    {
        foreach (var pool in Pools.Values)
            lock (pool) pool.Reset();
    }

    private static KindPool For(Type type) => Pools.GetOrAdd(type, static _ => new KindPool());

    private sealed class KindPool
    {
        public readonly Stack<IPooledRecord> Free = new();
        // By reference: records may override Equals, and a double release must be spotted by identity.
        public readonly HashSet<IPooledRecord> FreeSet = new(ReferenceEqualityComparer.Instance);
        public long Acquired;
        public long Released;
        public long Created;

        public void Reset()
        {
            Free.Clear();
            FreeSet.Clear();
            Acquired = 0;
            Released = 0;
            Created = 0;
        }
    }

    // One dictionary lookup per kind for the whole run, not per acquire.
    private static class KindCache<T> where T : class, IPooledRecord
    {
        public static readonly KindPool Pool = For(typeof(T));
    }
}
