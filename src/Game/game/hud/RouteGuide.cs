using System.Numerics;
using Cobble;
using Cobble.Physics;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// Shows the player the way: a floating arrow above the bus that points along the route towards the next
/// stop (then the parking zone), and a glowing beacon standing on that target. The route is the level's
/// <see cref="RoutePath"/> on the object "route"; a stop counts as served once it has switched its trigger
/// volume off (stops do that when the bus arrives). Far from the target the arrow follows the driving line
/// a little ahead of the bus, so it points down the right road rather than through buildings.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>Name of the object carrying the route.</summary>
    public const string RouteObjectName = "route";

    /// <summary>How far along the driving line the arrow looks ahead of the bus, metres.</summary>
    public float LookAhead = 22f;

    /// <summary>Within this distance of the target the arrow points straight at it, metres.</summary>
    public float DirectRange = 35f;

    /// <summary>Height of the arrow above the bus's origin, metres.</summary>
    public float ArrowHeight = 5.2f;

    /// <summary>Arrow colour while a stop is next.</summary>
    public Color StopColour = new(255, 196, 40);

    /// <summary>Arrow colour while the parking zone is next.</summary>
    public Color ParkingColour = new(70, 200, 255);

    /// <summary>The route read at start (found by name when not set).</summary>
    public RoutePath? Route;

    private static readonly Quaternion s_Tilt = Quaternion.CreateFromAxisAngle(Axis.X, -38f * MathUtil.Deg2Rad);

    [RuntimeState] private Collider?[] m_TargetVolumes = [];
    [RuntimeState] private bool[] m_Served = [];
    [RuntimeState] private int m_Next;
    [RuntimeState] private int m_NearestPoint;
    [RuntimeState] private Transform? m_Bus;
    [RuntimeState] private float m_NextBusSearch;
    [RuntimeState] private Transform? m_Arrow, m_Beacon;
    [RuntimeState] private MeshRenderer? m_ArrowRenderer, m_BeaconRenderer, m_BeaconTopRenderer;
    [RuntimeState] private float m_Clock;

    /// <summary>Index into the route's targets of the place to drive to now; the target count when there is none.</summary>
    public int NextTargetIndex => m_Next;

    /// <summary>The target to drive to now, when there is one.</summary>
    public bool TryGetNextTarget(out RouteTarget target)
    {
        var targets = Route?.Targets;
        if (targets == null || m_Next >= targets.Length)
        {
            target = default;
            return false;
        }
        target = targets[m_Next];
        return true;
    }

    /// <summary>
    /// True when every stop of the route has served the bus (switched its volume off), whatever the order;
    /// parking ends a level even with a stop skipped, and the completion says so.
    /// </summary>
    public bool AllStopsServed
    {
        get
        {
            var targets = Route?.Targets;
            if (targets == null) return true;
            for (var i = 0; i < targets.Length && i < m_TargetVolumes.Length; i++)
                if (targets[i].Kind != RouteTargetKind.Parking && m_TargetVolumes[i] is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>Distance on the ground from the bus to the next target, metres; -1 when unknown.</summary>
    public float DistanceToTarget { get; private set; } = -1f;

    /// <summary>Kind of the stop served last (the one holding the bus while it is held).</summary>
    public RouteTargetKind LastServedKind { get; private set; } = RouteTargetKind.DropOffStop;

    /// <summary>The bus the guide follows (the active player bus).</summary>
    public Transform? Bus => m_Bus;

    protected override void OnFirstFrame()
    {
        Route ??= Engine.Find(RouteObjectName)?.GetComponent<RoutePath>();
        var targets = Route?.Targets ?? [];
        m_TargetVolumes = new Collider?[targets.Length];
        m_Served = new bool[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            var name = targets[i].ObjectName;
            var holder = string.IsNullOrEmpty(name) ? null : Engine.Find(name);
            m_TargetVolumes[i] = holder?.GetComponent<Collider>();
        }
        BuildMarkers();
    }

    protected override void OnLateFrame()
    {
        m_Clock += Engine.Time.UnscaledDeltaTime;
        FindBus();
        var route = Route;
        if (route == null || m_Bus == null)
        {
            ShowMarkers(false);
            return;
        }
        AdvanceTargets();
        if (!TryGetNextTarget(out var target))
        {
            DistanceToTarget = -1f;
            ShowMarkers(false);
            return;
        }
        ShowMarkers(true);
        var bus = m_Bus.Position;
        DistanceToTarget = Flat(target.Position - bus).Length();
        var aim = DistanceToTarget <= DirectRange ? target.Position : PointAhead(route, bus, target.PointIndex);
        var direction = Flat(aim - bus);
        if (direction.LengthSquared() < 0.01f) direction = Flat(target.Position - bus);

        var bob = MathF.Sin(m_Clock * 3f) * 0.18f;
        m_Arrow!.Position = bus + new Vector3(0f, ArrowHeight + bob, 0f);
        // Tail raised towards the chase camera, so the arrow shows its face instead of an edge.
        if (direction.LengthSquared() > 1e-4f)
            m_Arrow.Rotation = MathUtil.LookRotation(Vector3.Normalize(direction), Axis.Up) * s_Tilt;
        var colour = target.Kind == RouteTargetKind.Parking ? ParkingColour : StopColour;
        m_ArrowRenderer!.Color = colour;
        m_BeaconRenderer!.Color = colour with { A = 255 };
        m_BeaconTopRenderer!.Color = colour;
        m_Beacon!.Position = target.Position;
        var pulse = 1f + MathF.Sin(m_Clock * 4f) * 0.12f;
        m_Beacon.LocalScale = new Vector3(pulse, 1f, pulse);
    }

    // A target is done when its volume went off (a stop that served the bus); the parking zone stays.
    private void AdvanceTargets()
    {
        var targets = Route!.Targets;
        while (m_Next < targets.Length)
        {
            var volume = m_TargetVolumes[m_Next];
            var served = targets[m_Next].Kind != RouteTargetKind.Parking && volume != null && !volume.IsActiveAndEnabled;
            if (!served) break;
            m_Served[m_Next] = true;
            LastServedKind = targets[m_Next].Kind;
            m_Next++;
        }
    }

    // The point LookAhead metres further along the driving line than the point nearest the bus, never past the target.
    private Vector3 PointAhead(RoutePath route, Vector3 bus, int limit)
    {
        var points = route.Points;
        if (points.Length == 0) return bus;
        limit = Math.Clamp(limit, 0, points.Length - 1);
        // The nearest point moves little from frame to frame: search a window around the last one, and the
        // whole line now and then in case the bus was moved.
        var from = (Engine.Time.FrameCount % 60 == 0) ? 0 : Math.Max(0, m_NearestPoint - 8);
        var to = (Engine.Time.FrameCount % 60 == 0) ? points.Length - 1 : Math.Min(points.Length - 1, m_NearestPoint + 24);
        var best = m_NearestPoint;
        var bestDistance = float.MaxValue;
        for (var i = from; i <= to; i++)
        {
            var d = Flat(points[i] - bus).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        m_NearestPoint = best;
        if (best >= limit) return points[limit];
        var left = LookAhead;
        var at = points[best];
        for (var i = best + 1; i <= limit; i++)
        {
            var segment = Flat(points[i] - at).Length();
            if (segment >= left) return at + (points[i] - at) * (left / MathF.Max(segment, 1e-4f));
            left -= segment;
            at = points[i];
        }
        return points[limit];
    }

    private void FindBus()
    {
        if (m_Bus != null && m_Bus.Owner.ActiveInHierarchy && !m_Bus.Owner.IsDestroyed) return;
        m_Bus = null;
        if (m_Clock < m_NextBusSearch) return;
        m_NextBusSearch = m_Clock + 0.5f;
        m_Bus = Engine.FindFirst<vehicleController>()?.Transform;
    }

    private void BuildMarkers()
    {
        var arrow = Engine.CreateObject("Guide Arrow");
        m_Arrow = arrow.Transform;
        m_ArrowRenderer = new MeshRenderer { Mesh = GuideMeshes.Arrow(), Color = StopColour, Unlit = true };
        arrow.AddComponent(m_ArrowRenderer);

        var beacon = Engine.CreateObject("Guide Beacon");
        m_Beacon = beacon.Transform;
        var pillar = Engine.CreateObject("Pillar", m_Beacon);
        m_BeaconRenderer = new MeshRenderer
        {
            Shape = PrimitiveShape.Cylinder, Size = new Vector3(0.9f, 16f, 0f), Offset = new Vector3(0f, 8f, 0f),
            Color = StopColour, Unlit = true, Emission = 0.4f,
        };
        pillar.AddComponent(m_BeaconRenderer);
        var top = Engine.CreateObject("Ring", m_Beacon);
        m_BeaconTopRenderer = new MeshRenderer
        {
            Shape = PrimitiveShape.Cylinder, Size = new Vector3(3.4f, 0.08f, 0f), Offset = new Vector3(0f, 0.06f, 0f),
            Color = StopColour, Unlit = true,
        };
        top.AddComponent(m_BeaconTopRenderer);
        // Hidden until the bus nears a stop: their meshes reach the graphics device now, not at that moment.
        m_ArrowRenderer.PrepareMesh();
        m_BeaconRenderer.PrepareMesh();
        m_BeaconTopRenderer.PrepareMesh();
        ShowMarkers(false);
    }

    private void ShowMarkers(bool show)
    {
        m_Arrow?.Owner.SetActive(show);
        m_Beacon?.Owner.SetActive(show);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
