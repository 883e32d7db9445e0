/*
 * Checks the passengers at bus stops: getting off at a drop-off, walking to a sink, boarding at a
 * pick-up, and the walk animation. A bus glides without gravity into a trigger volume, whose
 * script holds it by making its body kinematic, deals with the passengers over time and then lets
 * it go. Passengers that get off are copies of detached templates, while those that board already
 * stand in the scene with their walking script switched off. The helpers build the templates, the
 * stop and the moving bus, and the tests measure their times from the moment the bus is held or
 * shortly after.
 */
using System.Numerics;
using Cobble;
using Cobble.Physics;

namespace TesselGame.Tests.Flow;

[Collection(FlowCollection.Name)]
public sealed class PassengerTests
{
    private static readonly Vector3 StopAt = new(0f, 1.5f, -20f);

    // A detached passenger template (as a template asset is: built, not in a scene, not active).
    private static SceneObject LeavingTemplate(FlowRig t, string name)
    {
        // Both templates carry the passenger tag, but being detached they stay out of the tag
        // counts, which is why exactly eight can be expected later.
        var o = t.Engine.CreateDetached(name);
        o.Tag = PessengerDownDestroy.PassengerTag;
        FlowRig.Passenger(o);
        o.AddComponent<PassengerDownWalking>();
        return o;
    }

    /// <summary>
    /// Hands the two templates back so that a caller can match the names of the copies against
    /// them.
    /// </summary>
    private static PessengerDownSensor DropOff(FlowRig t, out SceneObject d1, out SceneObject d2)
    {
        var stop = t.Box("Drop-off", StopAt, new Vector3(4f, 3f, 4f), trigger: true);
        var sensor = stop.Owner.AddComponent<PessengerDownSensor>();
        sensor.passengerD1 = d1 = LeavingTemplate(t, "Leaving A");
        sensor.passengerD2 = d2 = LeavingTemplate(t, "Leaving B");
        return sensor;
    }

    private static RigidBody ArrivingBus(FlowRig t, bool boardingPoint = false)
    {
        // The bus front starts at z = -5.5 and the stop begins at -18, so at 10 m/s it arrives
        // after about 1.25 s.
        var bus = t.Bus(new Vector3(0f, 1.5f, 0f), boardingPoint: boardingPoint);
        bus.Velocity = new Vector3(0f, 0f, -10f);
        return bus;
    }

    [Fact]
    public void A_drop_off_stop_holds_the_bus_10_s_and_sends_out_eight_passengers_one_a_second()
    {
        using var t = new FlowRig();
        var sensor = DropOff(t, out var d1, out var d2);
        var bus = ArrivingBus(t);

        // Twice the travel time, so the bus is surely held by now, and has been for up to 1.25 s.
        t.Seconds(2.5f);
        Assert.True(bus.IsKinematic);
        Assert.Same(bus.Owner, sensor.x);
        // Switching off the trigger is what makes the stop serve only once.
        Assert.False(sensor.GetComponent<BoxCollider>()!.Enabled);
        var heldSince = t.Engine.Time.GameTime;

        var counts = new List<int>();
        // 11.5 s from here is more than the 10 s hold, so the loop ends after the release and
        // after the last passenger is out.
        while (t.Engine.Time.GameTime - heldSince < 11.5)
        {
            t.Seconds(0.5f);
            counts.Add(t.CountTagged(PessengerDownDestroy.PassengerTag));
        }
        // The maximum shows that there were never more than eight, and the count after it that
        // none has gone: without a sink nothing removes them.
        Assert.Equal(8, counts.Max());
        Assert.Equal(8, t.CountTagged(PessengerDownDestroy.PassengerTag));
        Assert.False(bus.IsKinematic);
        // Each copy comes from one of the two templates.
        var spawned = new List<SceneObject>();
        t.Engine.FindAllWithTag(PessengerDownDestroy.PassengerTag, spawned);
        Assert.All(spawned, p => Assert.True(p.Name == d1.Name || p.Name == d2.Name));
    }

    [Fact]
    public void A_stop_serves_once_and_ignores_what_is_not_tagged_Player()
    {
        using var t = new FlowRig();
        var sensor = DropOff(t, out _, out _);
        // A traffic car drives through first: nothing happens and the stop stays armed.
        var car = t.Engine.CreateObject("Car");
        // The car's front starts 2 m before the stop, and after 2 s at 10 m/s its tail is past the
        // far side, so it has driven right through.
        car.Transform.Position = new Vector3(0f, 1.5f, -14f);
        var carBody = car.AddComponent<RigidBody>();
        carBody.UseGravity = false;
        var carHull = t.Engine.CreateObject("CarHull", car.Transform);
        carHull.Tag = vehicleController.VehicleTag;
        carHull.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
        carBody.Velocity = new Vector3(0f, 0f, -10f);
        t.Seconds(2f);
        Assert.True(sensor.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(carBody.IsKinematic);
        // Removed so that it cannot get in the way of the bus.
        car.Destroy();

        var bus = ArrivingBus(t);
        // About 1.25 s of travel and 10 s of holding end before 13 s, so the bus is free again.
        t.Seconds(13f);
        Assert.False(bus.IsKinematic);
        var passengers = t.CountTagged(PessengerDownDestroy.PassengerTag);

        // Back into the stop: it is off for the rest of the run.
        bus.Velocity = Vector3.Zero;
        // Placed in the middle of the stop and at rest, where an armed trigger would take hold of
        // it again.
        bus.Transform.Position = StopAt;
        t.Seconds(3f);
        Assert.False(bus.IsKinematic);
        Assert.Equal(passengers, t.CountTagged(PessengerDownDestroy.PassengerTag));
    }

    [Fact]
    public void Leaving_passengers_walk_to_the_nearest_sink_and_vanish_there()
    {
        using var t = new FlowRig();
        t.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), trigger: false);
        // Both sinks have the same name and the farther one is made first, so picking the first
        // match would give the wrong target.
        var far = t.Box(PassengerDownWalking.SinkName, new Vector3(-80f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: false);
        far.Owner.AddComponent<PessengerDownDestroy>();
        var near = t.Box(PassengerDownWalking.SinkName, new Vector3(6f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: false);
        near.Owner.AddComponent<PessengerDownDestroy>();
        var template = LeavingTemplate(t, "Walker");
        var walker = template.Clone(new Vector3(0f, 0f, 0f), Quaternion.Identity);

        // The target is already chosen when the clone is made, before any step has run.
        Assert.Same(near.Owner, walker.GetComponent<PassengerDownWalking>()!.Cubee);
        t.Seconds(1f);
        // It glides on the ground: up, above the floor and moving towards the sink.
        Assert.InRange(walker.Transform.Position.Y, 0f, 0.1f);
        Assert.True(walker.Transform.Position.X > 0.3f);
        // A dot product above 0.99 allows a lean of about 8 degrees.
        Assert.True(Vector3.Dot(walker.Transform.Up, Axis.Up) > 0.99f);

        // The sink's near face is 5 m away, so 11 s in all are enough even at half a metre per
        // second.
        t.Seconds(10f);
        Assert.True(walker.IsGone);
    }

    [Fact]
    public void A_pick_up_stop_holds_the_bus_and_sends_its_two_passengers_at_2_and_3_s_who_board_and_vanish()
    {
        using var t = new FlowRig();
        t.Box("Ground", new Vector3(0f, -0.5f, -20f), new Vector3(60f, 1f, 60f), trigger: false);
        var stop = t.Box("Pick-up", new Vector3(0f, 1.5f, -16f), new Vector3(4f, 3f, 4f), trigger: true);
        var trigger = stop.Owner.AddComponent<passengerstrigger>();
        SceneObject Waiting(string name, float z)
        {
            var o = t.Engine.CreateObject(name);
            o.Transform.Position = new Vector3(4f, 0f, z);
            FlowRig.Passenger(o, mass: 0.3f);
            o.AddComponent<PassengerAnimator>();
            // Switched off to begin with: the stop enables it when the passenger's turn comes, so
            // the flag shows who has been sent.
            o.AddComponent<walkingScript>().Enabled = false;
            return o;
        }
        trigger.passenger1 = Waiting("male1", -14f);
        trigger.passenger2 = Waiting("female1", -16f);
        var bus = t.Bus(new Vector3(0f, 1.5f, 0f), boardingPoint: true);
        bus.Velocity = new Vector3(0f, 0f, -10f);

        // The bus front reaches the stop within about 0.6 s; find the moment it is held.
        var steps = 0;
        while (!bus.IsKinematic && steps++ < 200) t.Steps(1);
        Assert.True(bus.IsKinematic);

        // The checks fall at 1.9, 2.1 and 3.1 s after the hold, on either side of the 2 s start
        // and just after the one at 3 s.
        t.Seconds(1.9f);
        Assert.False(trigger.passenger1.GetComponent<walkingScript>()!.Enabled);
        t.Seconds(0.2f);
        Assert.True(trigger.passenger1.GetComponent<walkingScript>()!.Enabled);
        Assert.False(trigger.passenger2.GetComponent<walkingScript>()!.Enabled);
        Assert.Equal("walkmale", trigger.passenger1.GetComponent<PassengerAnimator>()!.Controller?.Name);
        t.Seconds(1f);
        Assert.True(trigger.passenger2.GetComponent<walkingScript>()!.Enabled);
        Assert.Equal("walkfemale", trigger.passenger2.GetComponent<PassengerAnimator>()!.Controller?.Name);

        // Now 9.1 s after the hold: both have boarded, yet the bus waits out its 10 s and is free
        // at the next check, at 10.1 s.
        t.Seconds(6f);
        Assert.True(bus.IsKinematic);
        Assert.True(trigger.passenger1.IsGone);
        Assert.True(trigger.passenger2.IsGone);
        t.Seconds(1f);
        Assert.False(bus.IsKinematic);
    }

    [Theory]
    [InlineData("walkmale")]
    [InlineData("walkfemale")]
    public void The_walks_are_built_in_resources_and_unknown_names_give_none(string name)
    {
        // A missing resource gives a null name here and fails as a mismatch, not as an exception.
        Assert.Equal(name, BuiltinResources.Load<WalkAnimation>(name)?.Name);
        Assert.Null(BuiltinResources.Load<WalkAnimation>(name + "x"));
    }

    [Fact]
    public void A_figure_swings_its_limbs_only_while_it_moves()
    {
        using var t = new FlowRig();
        var person = t.Engine.CreateObject("Someone");
        person.AddComponent<PassengerFigure>().Female = true;
        var animator = person.AddComponent<PassengerAnimator>();
        animator.ControllerName = BuiltinResources.WalkFemale;
        // Looked up before any step, so the figure's parts have to exist by now.
        var leg = person.FindChild("Figure/LeftLeg")!.Transform;

        t.Seconds(1f);
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);

        for (var i = 0; i < 50; i++)
        {
            // There is no rigid body: the position is moved by hand at 1.2 m/s, so the animator
            // has to notice movement from the change of position.
            person.Transform.Position += new Vector3(0f, 0f, -1.2f * FlowRig.Step);
            t.Steps(1);
        }
        Assert.NotEqual(Quaternion.Identity, leg.LocalRotation);
        Assert.Equal(BuiltinResources.WalkFemale, animator.Controller?.Name);
    }
}
