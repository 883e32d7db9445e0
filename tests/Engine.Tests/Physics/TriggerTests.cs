/*
 * Checks the calls that a trigger volume and the things overlapping it receive when an overlap
 * starts, lasts and ends. Each test builds its own TestEngine, places the colliders, adds
 * listeners (PhysicsProbe or a small component declared here), advances time with Steps or
 * Seconds, and then compares what the listeners recorded. A log entry is "enter:", "stay:" or
 * "left:" followed by the name of the other collider's object. The moment a listener is added is
 * part of the setup, because it hears nothing of the steps before it. The tests share only the
 * helper methods, no state.
 */
using System.Numerics;
using Cobble.Physics;
using Cobble.Tests.Support;

namespace Cobble.Tests.Physics;

/// <summary>
/// The basic count behind the expected lists: the first step of an overlap gives enter, each
/// further step gives stay, and the first step without it gives left. Time runs at 50 steps a
/// second, so Seconds(2f) is 100 steps.
/// </summary>
public sealed class TriggerTests
{
    /// <summary>A gravity-free box gliding along +X at 5 m/s, with a probe on it.</summary>
    private static RigidBody Glider(TestEngine t, string name, float startX)
    {
        var body = PhysicsScene.DynamicBox(t, name, new Vector3(startX, 1, 0));
        // Without gravity the box keeps its height and speed, so a test can work out where it is
        // as start plus speed times time.
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.Velocity = new Vector3(5, 0, 0);
        return body;
    }

    private static string[] Collapse(Recorder log)
    {
        // "stay" runs collapse to one entry so the shape of the sequence is easy to compare.
        var result = new List<string>();
        foreach (var e in log.Events)
        {
            // Only a stay equal to the entry kept just before it is dropped. A repeated enter or
            // left stays in the result, so a test comparing the list still fails on a doubled
            // call.
            if (e.StartsWith("stay:", StringComparison.Ordinal) && result.Count > 0 && result[^1] == e) continue;
            result.Add(e);
        }
        return [.. result];
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_once_stays_every_step_after_and_leaves_once()
    {
        using var t = new TestEngine();
        var stop = PhysicsScene.StaticBox(t, "stop", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var stopProbe = stop.Owner.AddComponent<PhysicsProbe>();
        var bus = Glider(t, "bus", -3f);
        var busProbe = bus.Owner.AddComponent<PhysicsProbe>();

        // Two seconds at 5 m/s take the bus from x = -3 to x = 7, well clear of the trigger, so
        // the leave is in the log as well.
        t.Seconds(2f);
        Assert.Equal(["enter:bus", "stay:bus", "left:bus"], Collapse(stopProbe.Log));
        Assert.Equal(["enter:stop", "stay:stop", "left:stop"], Collapse(busProbe.Log));

        // Overlap while the 1 m box is within the 2 m box: centre from -1.5 to 1.5, 3 m at 5 m/s = 0.6 s = 30 steps.
        var stays = stopProbe.Count("stay:bus");
        // The first overlapping step is the enter, which leaves about 29 stays; the range allows
        // for where the steps fall against the two edges.
        Assert.InRange(stays, 28, 31);
        // Both sides hear of the same overlap in the same steps, so their counts must match
        // exactly even though the number itself may vary a little.
        Assert.Equal(stays, busProbe.Count("stay:stop"));
        // The trigger pushed nothing.
        Assert.Equal(5f, bus.Velocity.X, 3);
    }

    /// <summary>
    /// The sensor has a kinematic body, and that makes its pairs with static colliders count. Wall
    /// and zone also overlap each other all along, but neither has a body, so their logs must hold
    /// the sensor's calls and nothing else.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_moved_by_its_transform_reports_static_colliders_but_static_pairs_never_report()
    {
        using var t = new TestEngine();
        var wall = PhysicsScene.StaticBox(t, "wall", new Vector3(5, 0, 0), Vector3.One);
        var wallProbe = wall.Owner.AddComponent<PhysicsProbe>();
        // A static trigger overlapping the static wall: a pair that can never change.
        var zone = PhysicsScene.StaticBox(t, "zone", new Vector3(5, 0, 0), new Vector3(3, 3, 3), trigger: true);
        var zoneProbe = zone.Owner.AddComponent<PhysicsProbe>();

        var sensor = t.Engine.CreateObject("sensor");
        sensor.AddComponent<RigidBody>().IsKinematic = true;
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.IsTrigger = true;
        var sensorProbe = sensor.AddComponent<PhysicsProbe>();

        t.Steps(3);
        // The sensor is still at the origin, short of the zone, whose near face is at x = 3.5.
        Assert.Empty(sensorProbe.Log.Events);
        sensor.Transform.Position = new Vector3(5, 0, 0);
        // Three steps inside give one enter and two stays; the first step after the next move
        // gives the leave, and the remaining two give nothing.
        t.Steps(3);
        sensor.Transform.Position = new Vector3(-5, 0, 0);
        t.Steps(3);

        // Two overlaps at once arrive in no promised order between them.
        foreach (var other in new[] { "wall", "zone" })
        {
            Assert.Equal(1, sensorProbe.Count($"enter:{other}"));
            Assert.Equal(2, sensorProbe.Count($"stay:{other}"));
            Assert.Equal(1, sensorProbe.Count($"left:{other}"));
        }
        Assert.Equal(["enter:sensor", "stay:sensor", "stay:sensor", "left:sensor"], wallProbe.Log.Events);
        Assert.Equal(["enter:sensor", "stay:sensor", "stay:sensor", "left:sensor"], zoneProbe.Log.Events);
    }

    /// <summary>Switches its own trigger off when something first enters, like a bus stop that has been served.</summary>
    private sealed class OneShotStop : Component
    {
        public int Entries;

        protected override void OnTriggerEntered(Collider other)
        {
            Entries++;
            // This runs while the enter calls are being delivered, so the overlap ends in the
            // middle of the delivery that announced it.
            GetComponent<BoxCollider>()!.Enabled = false;
        }
    }

    [Fact]
    public void Switching_a_trigger_off_ends_the_overlap_with_one_leave_and_no_more_calls()
    {
        using var t = new TestEngine();
        var stop = PhysicsScene.StaticBox(t, "stop", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var oneShot = stop.Owner.AddComponent<OneShotStop>();
        var stopProbe = stop.Owner.AddComponent<PhysicsProbe>();
        var bus = Glider(t, "bus", -3f);
        bus.Velocity = new Vector3(2, 0, 0);
        var busProbe = bus.Owner.AddComponent<PhysicsProbe>();

        // At 2 m/s the bus goes from x = -3 to x = 3 and would cross the whole 4 m zone, so a
        // trigger that stayed on would have logged many stays.
        t.Seconds(3f);
        Assert.Equal(1, oneShot.Entries);
        // Switched off inside the enter call: the leave goes out in the same delivery.
        Assert.Equal(["enter:bus", "left:bus"], stopProbe.Log.Events);
        Assert.Equal(["enter:stop", "left:stop"], busProbe.Log.Events);
        Assert.False(stop.IsRegistered);
        // The ray goes down at x = z = 1.9, inside the zone's 2 m half width but beside the bus,
        // whose half width is 0.5 m. With hitTriggers set, it would hit the zone if its shape were
        // still in the world.
        Assert.False(t.Engine.Physics.Raycast(new Vector3(1.9f, 5, 1.9f), -Axis.Y, 10f, out _, hitTriggers: true));
    }

    [Fact]
    public void Turning_a_trigger_off_from_game_code_sends_leave_and_turning_it_on_enters_again()
    {
        using var t = new TestEngine();
        var zone = PhysicsScene.StaticBox(t, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var parked = PhysicsScene.DynamicBox(t, "parked", new Vector3(0, 1, 0));
        parked.UseGravity = false;
        var probe = parked.Owner.AddComponent<PhysicsProbe>();

        // The two steps give enter and stay. The three steps with the zone off give a single left,
        // and the two after it is back on give a fresh enter and stay, not a continued stay.
        t.Steps(2);
        zone.Enabled = false;
        t.Steps(3);
        zone.Enabled = true;
        t.Steps(2);
        Assert.Equal(["enter:zone", "stay:zone", "left:zone", "enter:zone", "stay:zone"], probe.Log.Events);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_sends_leave_to_the_trigger()
    {
        using var t = new TestEngine();
        var zone = PhysicsScene.StaticBox(t, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        var probe = zone.Owner.AddComponent<PhysicsProbe>();
        var car = PhysicsScene.DynamicBox(t, "car", new Vector3(0, 1, 0));
        car.UseGravity = false;

        // Enter and stay come from these two steps. Of the three after Destroy, the first still
        // gives a stay, the second gives the leave and the third gives nothing.
        t.Steps(2);
        car.Owner.Destroy();
        t.Steps(3);
        // Destroyed at the end of the frame, after that frame's step.
        Assert.Equal(["enter:car", "stay:car", "stay:car", "left:car"], probe.Log.Events);
    }

    [Fact]
    public void A_body_sleeping_inside_a_trigger_keeps_staying()
    {
        using var t = new TestEngine();
        PhysicsScene.Ground(t);
        var bay = PhysicsScene.StaticBox(t, "bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var probe = bay.Owner.AddComponent<PhysicsProbe>();
        var car = PhysicsScene.DynamicBox(t, "car", new Vector3(0, 0.5f, 0));

        t.Seconds(4f);
        Assert.True(car.IsSleeping);
        Assert.Equal(["enter:car", "stay:car"], Collapse(probe.Log));
        // Four seconds are 200 steps: one enter and 199 stays, so no step is missed once the car
        // has fallen asleep.
        Assert.Equal(199, probe.Count("stay:car"));
    }

    /// <summary>
    /// The bus has the body but no collider, and the door has the collider but no body of its own.
    /// The stop is told of the door, the collider that overlaps, while the stop's calls go to both
    /// the door and the bus.
    /// </summary>
    [Fact]
    public void Calls_reach_both_colliders_and_the_body_object_of_a_collider_on_a_child()
    {
        using var t = new TestEngine();
        var stop = PhysicsScene.StaticBox(t, "stop", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var stopProbe = stop.Owner.AddComponent<PhysicsProbe>();

        var bus = t.Engine.CreateObject("bus");
        bus.Transform.Position = new Vector3(0, 1, 0);
        var body = bus.AddComponent<RigidBody>();
        body.UseGravity = false;
        var busProbe = bus.AddComponent<PhysicsProbe>();
        var door = t.Engine.CreateObject("door", bus.Transform);
        door.AddComponent<BoxCollider>();
        var doorProbe = door.AddComponent<PhysicsProbe>();

        t.Steps(1);
        Assert.Equal(["enter:door"], stopProbe.Log.Events);
        Assert.Equal(["enter:stop"], doorProbe.Log.Events);
        Assert.Equal(["enter:stop"], busProbe.Log.Events);
    }

    /// <summary>Overrides only the enter hook; <see cref="LateListener"/> inherits it.</summary>
    private class EnterCounter : Component
    {
        public int Entered;
        protected override void OnTriggerEntered(Collider other) => Entered++;
    }

    private sealed class LateListener : EnterCounter
    {
        public int Stayed;
        protected override void OnTriggerStaying(Collider other) => Stayed++;
    }

    [Fact]
    public void Hooks_inherited_from_a_base_class_are_called_and_a_listener_added_during_an_overlap_gets_the_staying_calls()
    {
        using var t = new TestEngine();
        var stop = PhysicsScene.StaticBox(t, "stop", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var first = stop.Owner.AddComponent<EnterCounter>();
        var bus = Glider(t, "bus", -3f);
        bus.Velocity = new Vector3(1, 0, 0);
        // At 1 m/s the bus is at x = -1 after two seconds. Its front passed the trigger's face at
        // x = -1 half a second earlier, so it is partly inside and stays so for the 11 steps that
        // follow.
        t.Seconds(2f);
        Assert.Equal(1, first.Entered);

        // The only listener goes and another comes while the bus is still inside.
        t.Engine.Destroy(first);
        t.Steps(1);
        var late = stop.Owner.AddComponent<LateListener>();
        t.Steps(10);
        // The overlap is older than this listener, so it gets no enter, only one stay for each of
        // the ten steps.
        Assert.Equal(0, late.Entered);
        Assert.Equal(10, late.Stayed);
    }

    /// <summary>
    /// A kinematic car carrying a trigger sensor on a child object, and beside its path a static wall or a
    /// floating dynamic box made before the car (so with the lower shape id). Nothing listens at first.
    /// </summary>
    private static (SceneObject Car, SceneObject Sensor, SceneObject Other) SensorScene(TestEngine t, bool otherMoves)
    {
        SceneObject other;
        if (otherMoves)
        {
            var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 1, 0));
            box.UseGravity = false;
            other = box.Owner;
        }
        else
        {
            other = PhysicsScene.StaticBox(t, "wall", new Vector3(0, 1, 0), Vector3.One).Owner;
        }
        var car = t.Engine.CreateObject("car");
        car.Transform.Position = new Vector3(-10, 1, 0);
        car.AddComponent<RigidBody>().IsKinematic = true;
        var sensor = t.Engine.CreateObject("sensor", car.Transform);
        var volume = sensor.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The sensor reaches 1.5 m to each side of the car, so at x = -10 and x = 10 it is far
        // from the other collider at the origin, and at x = 0 it surrounds it.
        volume.Size = new Vector3(3, 2, 3);
        return (car, sensor, other);
    }

    [Theory]
    // The listener on the sensor, on the car that carries it, or on the other collider; there from the start
    // or added while the sensor already overlaps: the calls are those of a pair watched all along.
    [InlineData("sensor", false, false)]
    [InlineData("car", false, false)]
    [InlineData("other", false, false)]
    [InlineData("other", true, false)]
    [InlineData("sensor", false, true)]
    [InlineData("car", false, true)]
    [InlineData("other", false, true)]
    [InlineData("sensor", true, true)]
    [InlineData("car", true, true)]
    [InlineData("other", true, true)]
    public void A_listener_anywhere_on_a_pair_hears_it_whenever_it_was_added(string listenerOn, bool otherMoves, bool addedDuringOverlap)
    {
        using var t = new TestEngine();
        var (car, sensor, other) = SensorScene(t, otherMoves);
        var host = listenerOn switch { "sensor" => sensor, "car" => car, _ => other };
        // The other collider hears "sensor", the object with the collider, not "car", which has
        // the body. Listeners on the sensor or the car hear "wall" or "box".
        var heard = listenerOn == "other" ? "sensor" : other.Name;
        PhysicsProbe? probe = addedDuringOverlap ? null : host.AddComponent<PhysicsProbe>();

        t.Steps(2);
        car.Transform.Position = new Vector3(0, 1, 0);
        t.Steps(3);
        // Adds the probe only in the late cases, after three steps of overlap in which nothing was
        // listening.
        probe ??= host.AddComponent<PhysicsProbe>();
        t.Steps(2);
        car.Transform.Position = new Vector3(10, 1, 0);
        t.Steps(2);

        // Of the five steps at the origin the first is the enter, which leaves four stays. A late
        // probe hears only the last two steps, hence two stays and no enter.
        var stays = addedDuringOverlap ? 2 : 4;
        Assert.Equal(addedDuringOverlap ? ["stay:" + heard, "left:" + heard] : ["enter:" + heard, "stay:" + heard, "left:" + heard], Collapse(probe.Log));
        Assert.Equal(stays, probe.Count("stay:" + heard));
    }

    [Fact]
    public void A_collider_that_came_after_the_last_step_enters_when_a_listener_is_added_before_the_next()
    {
        using var t = new TestEngine();
        var zone = PhysicsScene.StaticBox(t, "zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true);
        t.Steps(2);
        var box = PhysicsScene.DynamicBox(t, "box", new Vector3(0, 1, 0));
        box.UseGravity = false;
        // A query builds the new box's shape before the step.
        Assert.True(t.Engine.Physics.Raycast(new Vector3(0, 5, 0), Axis.Down, 10f, out _));
        // The box's shape already exists here, but no step has yet seen it overlap the zone. The
        // pair therefore counts as new and starts with enter, unlike an overlap that was already
        // stepped before its listener came.
        var probe = zone.Owner.AddComponent<PhysicsProbe>();
        t.Steps(2);
        Assert.Equal(["enter:box", "stay:box"], probe.Log.Events);
    }
}
