using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

public sealed class AllocationTests
{
    /// <summary>Counts physics calls without allocating, so that the measurement sees only the world's own allocations.</summary>
    private sealed class Counter : Component
    {
        public int Enters, Stays;
        protected override void OnTriggerEntered(Collider other) => Enters++;
        protected override void OnTriggerStaying(Collider other) => Stays++;
    }

    [Fact]
    public void Steady_stepping_with_contacts_triggers_forces_and_queries_allocates_nothing()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var zone = PhysicsScene.StaticBox(t, "zone", new Vector3(0, 1, 0), new Vector3(30, 2, 30), trigger: true);
        var counter = zone.Owner.AddComponent<Counter>();
        var gate = PhysicsScene.StaticBox(t, "gate", new Vector3(0, 1, 20), new Vector3(2, 2, 2), trigger: true);
        var gateCounter = gate.Owner.AddComponent<Counter>();
        var cars = new List<RigidBody>();
        for (var i = 0; i < 6; i++)
        {
            var car = PhysicsScene.DynamicBox(t, $"car{i}", new Vector3(i * 3 - 7, 0.5f, 0), mass: 20f, size: new Vector3(1.8f, 0.8f, 3.8f));
            car.Owner.AddComponent<Counter>();
            cars.Add(car);
        }
        var shuttle = PhysicsScene.DynamicBox(t, "shuttle", new Vector3(0, 1, 16));
        shuttle.IsKinematic = true;

        // The same loop warms up (pools and lists reach their size), then is measured.
        var physics = t.Engine.Physics;
        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // A kinematic shuttle through the gate: enter and leave calls every few steps.
                shuttle.Transform.Position = new Vector3(0, 1, 16 + i % 40 * 0.2f);
                foreach (var car in cars)
                {
                    var p = car.Transform.TransformPoint(new Vector3(0.8f, 0, 1.5f));
                    if (physics.Raycast(p + Axis.Y, -Axis.Y, 3f, out var hit, car))
                        car.AddForceAtPosition(new Vector3(0, 30f * hit.Distance, 0), p);
                    car.AddRelativeForce(new Vector3(0, 0, i % 80 < 40 ? 60f : -60f));
                }
                physics.SphereCast(new Vector3(0, 10, i * 0.01f), 0.3f, -Axis.Y, 100f, out _);
                physics.Step(PhysicsScene.Step);
            }
        }
        Run(400);
        // Runtime work outside the world (tiered JIT, a first-time static) can land in any one
        // window; a steady state that allocates nothing shows a clean window among a few.
        var cleanest = long.MaxValue;
        for (var window = 0; window < 3 && cleanest != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Run(200);
            cleanest = Math.Min(cleanest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, cleanest);
        Assert.True(counter.Stays > 0);
        Assert.True(gateCounter.Enters > 5);
    }
}
