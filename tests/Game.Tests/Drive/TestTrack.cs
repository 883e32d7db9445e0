using System.Numerics;
using Cobble;
using Cobble.Physics;

namespace TesselGame.Tests.Drive;

/// <summary>The outcome flags of the test track, read by the autopilot session like the level's own.</summary>
internal static class TrackOutcome
{
    public static bool isLevelComplete;
    public static bool isGameOver;
}

/// <summary>A stand-in bus stop: once a slow bus is inside, it holds the bus kinematic for 10 s and lets it go.</summary>
internal sealed class TrackStop : Component
{
    public int Holds;
    private RigidBody? _held;
    private float _left;

    protected override void OnTriggerStaying(Collider other)
    {
        if (Holds > 0 || _held != null || !other.Owner.CompareTag("Player")) return;
        if (BusController.Checkspeed > 1f || other.AttachedBody is not { } body) return;
        body.IsKinematic = true;
        _held = body;
        _left = 10f;
        Holds++;
    }

    protected override void OnPhysicsStep()
    {
        if (_held == null) return;
        _left -= Engine.Time.PhysicsStep;
        if (_left > 0f) return;
        _held.IsKinematic = false;
        _held = null;
    }
}

/// <summary>A stand-in parking zone: counts down while a bus stands inside at 2 km/h or less, then completes.</summary>
internal sealed class TrackParking : Component
{
    public float Progress = 100f;

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.Owner.CompareTag("Player")) return;
        if (Progress >= 1f && BusController.Checkspeed <= 2f) Progress -= 0.25f;
        if (Progress < 1f) TrackOutcome.isLevelComplete = true;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.Owner.CompareTag("Player")) Progress = 100f;
    }
}

/// <summary>
/// A small level built in code: 80 m north, a right-hand bend of 25 m radius, then east past a stop at
/// 70 m to a parking zone at 130 m; the route object, the stop and the parking zone as levels have them.
/// </summary>
internal static class TestTrack
{
    public static readonly Vector3 StopAt = new(70, 0, -105);
    public static readonly Vector3 ParkAt = new(130, 0, -105);

    public static (TrackStop Stop, TrackParking Parking, RoutePath Route) Build(DriveRig rig)
    {
        TrackOutcome.isLevelComplete = false;
        TrackOutcome.isGameOver = false;
        rig.Ground();
        var points = new List<Vector3>();
        for (var z = 0f; z > -80f; z -= 4f) points.Add(new Vector3(0, 0, z));
        for (var a = 0; a <= 12; a++)
        {
            var angle = a / 12f * MathF.PI * 0.5f;
            points.Add(new Vector3(25f - 25f * MathF.Cos(angle), 0, -80f - 25f * MathF.Sin(angle)));
        }
        for (var x = 29f; x <= 160f; x += 4f) points.Add(new Vector3(x, 0, -105));

        var routeObject = rig.Engine.CreateObject("route");
        var route = routeObject.AddComponent<RoutePath>();
        route.Points = [.. points];
        route.Targets =
        [
            new RouteTarget { Kind = RouteTargetKind.DropOffStop, Position = StopAt, ObjectName = "stop" },
            new RouteTarget { Kind = RouteTargetKind.Parking, Position = ParkAt, ObjectName = "parking" },
        ];

        var stop = Volume(rig, "stop", StopAt, new Vector3(14, 4, 5)).AddComponent<TrackStop>();
        var parking = Volume(rig, "parking", ParkAt, new Vector3(16, 4, 5)).AddComponent<TrackParking>();
        return (stop, parking, route);
    }

    private static SceneObject Volume(DriveRig rig, string name, Vector3 at, Vector3 size)
    {
        var o = rig.Engine.CreateObject(name);
        o.Transform.Position = at + new Vector3(0, 2, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }
}
