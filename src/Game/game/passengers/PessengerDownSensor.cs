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

    /// <summary>
    /// How far to the bus's right (its door side) a passenger appears, metres. Taken along the bus's own
    /// right axis, so that on a road running any way they step out on the pavement side, not ahead of the bus.
    /// </summary>
    public const float SpawnSide = 1.6f;

    /// <summary>The bus root, remembered when the bus arrives.</summary>
    public SceneObject? x;

    /// <summary>The two templates of a leaving passenger.</summary>
    public SceneObject? passengerD1;

    /// <summary>See <see cref="passengerD1"/>.</summary>
    public SceneObject? passengerD2;

    // The leaving passengers, made switched off while the level loads (the template of each drawn at random then)
    // and switched on beside the bus one by one: building a figure in the middle of play allocated a dozen objects.
    [RuntimeState] private SceneObject?[] _waiting = [];
    [RuntimeState] private int _stepped;

    protected override void OnFirstFrame()
    {
        _waiting = new SceneObject?[PassengerCount];
        for (var i = 0; i < PassengerCount; i++)
        {
            var template = Random.Shared.Next(1, 3) == 1 ? passengerD1 : passengerD2;
            if (template == null) continue;
            _waiting[i] = template.Clone(Transform.Position, Transform.Rotation);
        }
        // Their meshes go to the graphics device now, while they are still switched on.
        Engine.Rendering.UploadRegisteredMeshes();
        foreach (var passenger in _waiting) passenger?.SetActive(false);
        PrepareSchedule(nameof(Wait10Sec));
        PrepareSchedule(nameof(InitiatePassenger), PassengerCount);
    }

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

    /// <summary>Lets the next leaving passenger (of one of the two templates, drawn at random) step out beside the bus.</summary>
    public void InitiatePassenger()
    {
        if (x == null || x.IsDestroyed || _stepped >= _waiting.Length) return;
        var passenger = _waiting[_stepped++];
        if (passenger == null || passenger.IsDestroyed) return;
        var bus = x.Transform;
        var side = Vector3.Normalize(new Vector3(bus.Right.X, 0f, bus.Right.Z));
        passenger.Transform.Position = bus.Position + side * SpawnSide;
        passenger.Transform.Rotation = bus.Rotation;
        passenger.SetActive(true);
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
