#pragma warning disable CS8981 // the level scripts keep their lower-case names
using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// A pick-up stop: the first time the bus (a collider tagged "Player") drives into its volume, the bus is
/// held for 10 s and the two waiting passengers start walking to it, at 2 s and 3 s. The stop switches its
/// own volume off, so it serves once per level run.
/// </summary>
public sealed class passengerstrigger : Component
{
    /// <summary>The bus root, remembered when the bus arrives.</summary>
    public SceneObject? x;

    /// <summary>The two waiting passengers, each with a <see cref="walkingScript"/> that starts disabled.</summary>
    public SceneObject? passenger1;

    /// <summary>See <see cref="passenger1"/>.</summary>
    public SceneObject? passenger2;

    // The calls the bus's arrival schedules are readied while the level loads.
    protected override void OnFirstFrame()
    {
        PrepareSchedule(nameof(Update1));
        PrepareSchedule(nameof(Walk1));
        PrepareSchedule(nameof(Walk2));
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(PessengerDownSensor.PlayerTag)) return;
        var bus = other.Owner.Parent;
        if (bus == null) return;
        PessengerDownSensor.HoldBus(bus, true);
        x = bus;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Schedule(nameof(Update1), PessengerDownSensor.HoldSeconds);
        Schedule(nameof(Walk1), 2f);
        Schedule(nameof(Walk2), 3f);
    }

    /// <summary>Lets the bus drive on.</summary>
    public void Update1()
    {
        if (x != null && !x.IsDestroyed) PessengerDownSensor.HoldBus(x, false);
    }

    /// <summary>The first passenger starts walking.</summary>
    public void Walk1() => StartWalking(passenger1);

    /// <summary>The second passenger starts walking.</summary>
    public void Walk2() => StartWalking(passenger2);

    private static void StartWalking(SceneObject? passenger)
    {
        if (passenger == null || passenger.IsDestroyed) return;
        var walk = passenger.GetComponent<walkingScript>();
        if (walk != null) walk.Enabled = true;
    }
}
