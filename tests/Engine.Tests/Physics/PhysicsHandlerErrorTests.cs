/*
 * Checks that an exception from one trigger handler ends up in the engine's log as an error and
 * does not keep the next component's handler from running.
 */
using System.Numerics;
using Cobble.Logging;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

/// <summary>Its engine's own log: runs beside the other tests.</summary>
public sealed class PhysicsHandlerErrorTests
{
    private sealed class Throwing : Component
    {
        protected override void OnTriggerEntered(Collider other) => throw new InvalidOperationException("handler failed");
    }

    [Fact]
    public void A_failing_physics_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var t = new TestEngine();
        // Bound to this engine, so the single error expected below cannot come from a test running
        // alongside.
        using var log = new LogCapture(t.Engine);
        var stop = PhysicsScene.StaticBox(t, "stop", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // Added before the probe, on the same object. The car starts inside the trigger, so a
        // single step raises the enter call for both.
        stop.Owner.AddComponent<Throwing>();
        var probe = stop.Owner.AddComponent<PhysicsProbe>();
        var car = PhysicsScene.DynamicBox(t, "car", new Vector3(0, 1, 0));
        car.UseGravity = false;

        t.Steps(1);
        Assert.Equal(["enter:car"], probe.Log.Events);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.IsType<InvalidOperationException>(error.Exception);
    }
}
