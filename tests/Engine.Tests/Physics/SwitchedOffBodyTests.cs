using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

/// <summary>
/// A moving body whose object is switched off keeps its place in the world for when it comes back (a passenger
/// made at load and switched on beside the bus at a stop), yet while off nothing finds or touches it.
/// </summary>
public sealed class SwitchedOffBodyTests
{
    /// <summary>Where the passenger is put while it is off; every probe below looks there.</summary>
    private static readonly Vector3 Spot = new(6, 0.04f, 0);

    /// <summary>A gravity-free walker with a capsule that starts above its feet (a shape placed inside its body).</summary>
    private static RigidBody Passenger(TestEngine t)
    {
        var o = t.Engine.CreateObject("passenger");
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1.1f, 0);
        capsule.Height = 1.4f;
        capsule.Radius = 0.3f;
        o.AddComponent<PhysicsProbe>();
        return body;
    }

    /// <summary>Something that would notice the passenger at <see cref="Spot"/>; true when it did this time.</summary>
    private delegate bool Probe(TestEngine t, RigidBody passenger);

    private static bool RayDown(TestEngine t, RigidBody _) =>
        t.Engine.Physics.Raycast(Spot + new Vector3(0, 10, 0), -Axis.Y, 20f, out var hit) && hit.Collider.Name == "passenger";

    private static bool SphereDown(TestEngine t, RigidBody _) =>
        t.Engine.Physics.SphereCast(Spot + new Vector3(0.2f, 10, 0), 0.25f, -Axis.Y, 20f, out var hit) && hit.Collider.Name == "passenger";

    /// <summary>A box sliding through the spot: it collides with the passenger or passes through where it stands.</summary>
    private static bool SlidingBox(TestEngine t, RigidBody passenger)
    {
        var box = PhysicsScene.DynamicBox(t, "box", Spot + new Vector3(-3, 1.1f, 0), size: new Vector3(0.6f, 0.6f, 0.6f));
        box.UseGravity = false;
        box.Velocity = new Vector3(6, 0, 0);
        t.Seconds(1.2f);
        var hit = passenger.Owner.GetComponent<PhysicsProbe>()!.Count("hit:box") > 0;
        var passedThrough = box.Transform.Position.X > Spot.X + 2f;
        box.Owner.Destroy();
        t.Steps(1);
        Assert.NotEqual(hit, passedThrough);
        return hit;
    }

    /// <summary>A trigger volume around the spot: it reports the passenger entering, or nothing.</summary>
    private static bool TriggerAround(TestEngine t, RigidBody _)
    {
        var zone = PhysicsScene.StaticBox(t, "zone", Spot + new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var probe = zone.Owner.AddComponent<PhysicsProbe>();
        t.Steps(3);
        var entered = probe.Count("enter:passenger") > 0;
        zone.Owner.Destroy();
        t.Steps(1);
        return entered;
    }

    public static TheoryData<string> Probes => new() { nameof(RayDown), nameof(SphereDown), nameof(SlidingBox), nameof(TriggerAround) };

    private static Probe ProbeNamed(string name) => name switch
    {
        nameof(RayDown) => RayDown,
        nameof(SphereDown) => SphereDown,
        nameof(SlidingBox) => SlidingBox,
        _ => TriggerAround,
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void A_switched_off_body_is_not_found_or_touched_and_is_again_once_back(string probeName)
    {
        var probe = ProbeNamed(probeName);
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var passenger = Passenger(t);
        // Built and stepped once where it was made, then put away, as a stop's passengers are at load.
        t.Steps(2);
        passenger.Owner.SetActive(false);
        passenger.Transform.Position = Spot;
        t.Steps(2);

        Assert.False(probe(t, passenger), $"{probeName} noticed the passenger while it was switched off");

        passenger.Owner.SetActive(true);
        Assert.True(probe(t, passenger), $"{probeName} missed the passenger once it was back");
    }

    [Fact]
    public void Back_on_it_stands_where_its_transform_is_and_switching_it_off_and_on_again_costs_nothing()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var physics = t.Engine.Physics;
        var held = physics.LibraryBodyCount;
        var passenger = Passenger(t);
        t.Steps(2);
        var bodies = (physics.BodyCount, physics.LibraryBodyCount);

        void Cycle(float x)
        {
            passenger.Owner.SetActive(false);
            t.Steps(1);
            passenger.Transform.Position = new Vector3(x, 0.04f, 0);
            passenger.Owner.SetActive(true);
            physics.Raycast(new Vector3(x, 10, 0), -Axis.Y, 20f, out _);
            t.Steps(1);
        }

        Cycle(3f);
        // Where it was put, not where it was switched off; the body it had is the one back in the world.
        Assert.InRange(Vector3.Distance(new Vector3(3f, 0.04f, 0), passenger.Transform.Position), 0f, 1e-4f);
        Assert.True(physics.Raycast(new Vector3(3f, 10, 0), -Axis.Y, 20f, out var hit));
        Assert.Equal("passenger", hit.Collider.Name);
        Assert.Equal(10f - (0.04f + 1.1f + 0.7f), hit.Distance, 3);
        Assert.Equal(bodies, (physics.BodyCount, physics.LibraryBodyCount));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Cycle(i % 2 == 0 ? 2f : 4f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(bodies, (physics.BodyCount, physics.LibraryBodyCount));

        // Destroyed while off: the kept body leaves the world with it.
        passenger.Owner.SetActive(false);
        t.Steps(1);
        passenger.Owner.Destroy();
        t.Steps(1);
        Assert.Equal(held, physics.LibraryBodyCount);
    }
}
