/*
 * Checks the pools made by ObjectPoolService: reuse of returned objects, the hooks around it,
 * refusals, and what happens when a pool shrinks or is destroyed. Capacity limits the free objects
 * a pool keeps, not the number in use, and an object that finds no free place is destroyed. The
 * tests follow this through the pool's counters and a destroy hook that collects or counts
 * objects.
 */
using Cobble.Logging;
using Trellis.ObjectPools;
using Trellis.Tests.Support;

namespace Trellis.Tests.ObjectPools;

public sealed class ObjectPoolServiceTests
{
    private sealed class Passenger
    {
        public bool Walking;
    }

    [Fact]
    public void Unspawned_objects_are_spawned_again_and_hooks_run_on_spawn_return_and_destruction()
    {
        using var host = new FrameworkHost();
        var pools = host.Add<ObjectPoolService>();
        var destroyed = new List<Passenger>();
        var pool = pools.CreatePool("walkers", () => new Passenger(), capacity: 1,
            onSpawn: p => p.Walking = true, onUnspawn: p => p.Walking = false, onDestroy: destroyed.Add)!;

        var a = pool.Spawn()!;
        // Allowed despite the capacity of 1, because no object is free at this point.
        var b = pool.Spawn()!;
        Assert.True(a.Walking && b.Walking);
        Assert.Equal(2, pool.CountInUse);

        pool.Unspawn(a);
        // The first return took the only free place, so b is destroyed, though its unspawn hook
        // still runs.
        pool.Unspawn(b);
        Assert.False(b.Walking);
        Assert.Equal([b], destroyed);
        Assert.Equal(1, pool.CountFree);

        Assert.Same(a, pool.Spawn());
        // Still 2, because the last spawn reused a.
        Assert.Equal(2, pool.CountCreated);
    }

    [Fact]
    public void Returning_an_object_twice_or_one_from_elsewhere_is_refused_with_a_warning()
    {
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        var pools = host.Add<ObjectPoolService>();
        var pool = pools.CreatePool("twice returned", () => new Passenger())!;
        var p = pool.Spawn()!;

        Assert.True(pool.Unspawn(p));
        Assert.False(pool.Unspawn(p));
        // An object the pool never made gets the same refusal and warning as a second return,
        // which makes two warnings in all.
        Assert.False(pool.Unspawn(new Passenger()));
        Assert.Equal(1, pool.CountFree);
        Assert.Equal(2, log.Matching(LogLevel.Warning, "pool 'twice returned': unspawn of an object that is not in use").Count);
    }

    [Fact]
    public void Pools_are_told_apart_by_object_type_and_name()
    {
        using var host = new FrameworkHost();
        var pools = host.Add<ObjectPoolService>();
        var walkers = pools.CreatePool("a", () => new Passenger())!;
        // The same name is free for another object type, but not for the same type again.
        var texts = pools.CreatePool("a", () => new System.Text.StringBuilder())!;

        Assert.Null(pools.CreatePool("a", () => new Passenger()));
        Assert.Same(walkers, pools.GetPool<Passenger>("a"));
        Assert.Same(texts, pools.GetPool<System.Text.StringBuilder>("a"));
        Assert.Null(pools.GetPool<Passenger>("b"));
        Assert.Equal(2, pools.Count);
    }

    [Fact]
    public void Lowering_the_capacity_or_destroying_a_pool_destroys_its_free_objects()
    {
        using var host = new FrameworkHost();
        var pools = host.Add<ObjectPoolService>();
        var destroyed = 0;
        var pool = pools.CreatePool("stops", () => new Passenger(), capacity: 8, onDestroy: _ => destroyed++)!;
        var spawned = Enumerable.Range(0, 6).Select(_ => pool.Spawn()!).ToList();
        // Five objects become free and the sixth stays in use until after the pool is destroyed.
        foreach (var p in spawned.Take(5)) pool.Unspawn(p);

        pool.Capacity = 2;
        // Five free objects minus the two that may stay gives three destroyed.
        Assert.Equal(3, destroyed);

        Assert.True(pools.DestroyPool<Passenger>("stops"));
        // The two remaining free objects bring the count to 5; the one still in use is not
        // touched.
        Assert.Equal(5, destroyed);
        Assert.Null(pool.Spawn());
        // The destroyed pool still accepts its outstanding object and destroys it instead of
        // keeping it.
        pool.Unspawn(spawned[5]);
        Assert.Equal(6, destroyed);
        Assert.False(pools.HasPool<Passenger>("stops"));
    }
}
