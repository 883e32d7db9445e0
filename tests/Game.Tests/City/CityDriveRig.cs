using System.Numerics;
using Cobble;
using Cobble.Physics;
using Cobble.Scenes;
using TesselGame.Tests.Support;

namespace TesselGame.Tests.City;

/// <summary>
/// A shipped level loaded headless with one chosen bus and nothing else that moves or holds: the moving
/// traffic and the stops are switched off (parked cars stay), so a test drives the bus through the level's own streets and props.
/// Records every solid contact of the bus.
/// </summary>
internal sealed class CityDriveRig : IDisposable
{
    private readonly GameHost m_Host = new();

    public CityDriveRig(int level, int busNumber, Vector3 position, Vector3 heading, bool keepTraffic = false)
    {
        vehicleController.ResetOutcome();
        BusController.Checkspeed = 0f;
        ComponentTypes.Register(typeof(CityScenery).Assembly);
        SceneFiles.Install(Engine);
        Assert.NotNull(Engine.Scenes.LoadImmediately($"Level {level}"));
        Layout = ShippedLevels.Layout(level);
        var cars = new List<TrafficCar>();
        Engine.FindAll(cars);
        foreach (var car in cars)
            if (!keepTraffic && car.GetComponent<ParkedCar>() == null) car.Owner.SetActive(false);
        foreach (var stop in Layout.Stops) Engine.Find(stop.ObjectName)?.SetActive(false);
        // Buses 2 to 4 start inactive, where a search by name does not see them: the chase camera holds all four.
        var camera = Engine.FindFirst<ChaseCamera>()!;
        var buses = new[] { camera.bus1, camera.bus2, camera.bus3, camera.bus4 };
        var bus = buses[busNumber - 1]!;
        for (var n = 1; n <= 4; n++) buses[n - 1]?.SetActive(n == busNumber);
        bus.Transform.Position = position;
        bus.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, MathF.Atan2(-heading.X, -heading.Z));
        Bus = bus.GetComponent<BusController>()!;
        // The test drives: the keys do not.
        if (bus.GetComponent<PlayerDriver>() is { } player) player.Enabled = false;
        Contacts = bus.AddComponent<ContactLog>();
        Scenery = Engine.FindFirst<CityScenery>()!.Scenery!;
    }

    public Engine Engine => m_Host.Engine;

    public CityLayout Layout { get; }

    public SceneryResult Scenery { get; }

    public BusController Bus { get; }

    public ContactLog Contacts { get; }

    /// <summary>Runs physics steps until <paramref name="done"/> holds or the time is up; false when it never held.</summary>
    public bool Until(Func<bool> done, float seconds, Action? eachStep = null)
    {
        var step = EngineTime.DefaultPhysicsStep;
        for (var t = 0f; t < seconds; t += step)
        {
            Engine.StepFrame(step);
            eachStep?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>World positions of the bus's wheel centres.</summary>
    public IEnumerable<Vector3> WheelPositions() => Bus.Wheels.Select(w => Bus.Transform.TransformPoint(w.Position));

    public void Dispose()
    {
        m_Host.Dispose();
        vehicleController.ResetOutcome();
        BusController.Checkspeed = 0f;
    }

    /// <summary>Every solid contact that began: what was hit and where.</summary>
    internal sealed class ContactLog : Component
    {
        public List<(string Name, Vector3 Point, bool Static)> Hits { get; } = [];

        /// <summary>Trigger volumes the bus entered, by the name and tag of their object.</summary>
        public List<(string Name, string Tag)> Triggers { get; } = [];

        protected override void OnCollisionEntered(Collision collision) =>
            Hits.Add((collision.Other.Name, collision.Point, collision.Body == null));

        protected override void OnTriggerEntered(Collider other) => Triggers.Add((other.Owner.Name, other.Owner.Tag));
    }
}

/// <summary>Where the carriageway is: the streets of the grid between the blocks, quays and the edge, and the depot.</summary>
internal static class Carriageway
{
    /// <summary>How far <paramref name="p"/> lies from the nearest pavement or quay edge; negative when it is on one (or off the streets).</summary>
    public static float Clearance(CityLayout layout, Vector3 p)
    {
        var best = float.MaxValue;
        for (var c = 0; c < layout.Columns; c++)
        {
            for (var r = 0; r < layout.Rows; r++)
            {
                if (layout.IsWetCell(c, r)) continue;
                var centre = CityMetrics.CellCentre(c, r);
                best = MathF.Min(best, RoundedRectDistance(p.X - centre.X, p.Z - centre.Z, CityMetrics.BlockHalf, CityMetrics.CornerRadius));
            }
        }
        foreach (var w in layout.Water)
        {
            var centre = new Vector2((w.QuayMin.X + w.QuayMax.X) * 0.5f, (w.QuayMin.Y + w.QuayMax.Y) * 0.5f);
            var half = (w.QuayMax - w.QuayMin) * 0.5f;
            best = MathF.Min(best, RoundedBoxDistance(p.X - centre.X, p.Z - centre.Y, half.X, half.Y, CityMetrics.CornerRadius));
        }
        // The edge strips start a half street beyond the outer nodes; the depot lies past one of them.
        var w0 = layout.Columns * CityMetrics.BlockPitch;
        var h0 = layout.Rows * CityMetrics.BlockPitch;
        var edge = CityMetrics.RoadHalfWidth;
        var inside = MathF.Min(MathF.Min(p.X + edge, w0 + edge - p.X), MathF.Min(p.Z + edge, h0 + edge - p.Z));
        if (inside < 0f && !InDepot(layout, p)) return inside;
        return best;
    }

    private static bool InDepot(CityLayout layout, Vector3 p)
    {
        var d = layout.Depot;
        var along = Vector3.Dot(p - CityMetrics.Node(d.Column, d.Row), d.Heading.Vector());
        var across = Vector3.Dot(p - CityMetrics.Node(d.Column, d.Row), d.Heading.RightVector());
        return along > CityMetrics.RoadHalfWidth && along < CityMetrics.RoadHalfWidth + CityMetrics.DepotDepth && MathF.Abs(across) < CityMetrics.BlockPitch - CityMetrics.RoadHalfWidth;
    }

    private static float RoundedRectDistance(float x, float z, float half, float radius) => RoundedBoxDistance(x, z, half, half, radius);

    // Distance from a point (relative to the centre) to a box of half sides hx, hz with corners rounded by radius; negative inside.
    private static float RoundedBoxDistance(float x, float z, float hx, float hz, float radius)
    {
        var qx = MathF.Abs(x) - (hx - radius);
        var qz = MathF.Abs(z) - (hz - radius);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qz, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qz), 0f) - radius;
    }
}

/// <summary>Drives at about 18 km/h with the wheel turned straight at a point.</summary>
internal sealed class AimDriver : Component
{
    public Vector3 Target;

    protected override void OnPhysicsStep()
    {
        if (GetComponent<BusController>() is not { } bus) return;
        var local = Vector3.Transform(Target - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var angle = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg;
        bus.Commands = new BusCommands { Throttle = bus.ForwardSpeed < 5f ? 0.8f : 0f, Steer = Math.Clamp(angle / 15f, -1f, 1f) };
    }
}
