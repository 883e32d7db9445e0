using System.Numerics;
using Cobble;
using Cobble.Physics;

namespace TesselGame;

/// <summary>
/// A drop-off stop: the first time the bus (a collider tagged "Player") drives into its trigger volume, the
/// bus is held for 10 s while eight passengers step out beside it, one a second, and walk to the sink
/// "PassengerDownDestroy". The stop switches its own volume off, so it serves once per level run.
/// </summary>
public sealed class PessengerDownSensor : Component
{
    /// <summary>Tag of the bus collider stops react to.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Seconds the bus is held.</summary>
    public const float HoldSeconds = 10f;

    /// <summary>Passengers that step out, one a second from 1 s on.</summary>
    public const int PassengerCount = 8;

    /// <summary>Where a passenger appears, from the bus root's position, world axes.</summary>
    public static readonly Vector3 SpawnOffset = new(1.6f, 0f, 0f);

    /// <summary>The bus root, remembered when the bus arrives.</summary>
    public SceneObject? x;

    /// <summary>The two templates of a leaving passenger.</summary>
    public SceneObject? passengerD1;

    /// <summary>See <see cref="passengerD1"/>.</summary>
    public SceneObject? passengerD2;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag)) return;
        GameDebug.Log(other.Owner.Name);
        var bus = other.Owner.Parent;
        if (bus == null) return;
        HoldBus(bus, true);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        x = bus;
        Schedule(nameof(Wait10Sec), HoldSeconds);
        for (var i = 1; i <= PassengerCount; i++) Schedule(nameof(InitiatePassenger), i);
    }

    /// <summary>Creates one leaving passenger beside the bus, from one of the two templates at random.</summary>
    public void InitiatePassenger()
    {
        if (x == null || x.IsDestroyed) return;
        var template = Random.Shared.Next(1, 3) == 1 ? passengerD1 : passengerD2;
        if (template == null) return;
        template.Clone(x.Transform.Position + SpawnOffset, x.Transform.Rotation);
    }

    /// <summary>Lets the bus drive on.</summary>
    public void Wait10Sec()
    {
        if (x != null && !x.IsDestroyed) HoldBus(x, false);
    }

    /// <summary>Holds the bus still (its rigid body kinematic) or lets it go again.</summary>
    internal static void HoldBus(SceneObject bus, bool hold)
    {
        var body = bus.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = hold;
    }
}
