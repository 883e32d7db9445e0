using System.Numerics;
using Cobble;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// A small map of the level's route in the HUD: the driving line as a trail of dots, the stops and the
/// parking bay, the next target lit and larger, and the bus as a dot that moves along. North up (the
/// world's -z), fitted to the route. Built at start from the <see cref="RouteGuide"/>'s route; every frame
/// only moves the bus dot and recolours a marker when the next target changes, so it allocates nothing.
/// </summary>
public sealed class RouteMap : Component
{
    /// <summary>Side of the map's square, reference pixels, and its top left corner below the timer.</summary>
    public float Size = 210f;
    public Vector2 Position = new(24f, 108f);

    /// <summary>Spacing of the trail's dots along the route, metres (widened for long routes to keep the count low).</summary>
    public float DotSpacing = 14f;
    public int MaxDots = 160;

    public RouteGuide? guide;

    private const float Margin = 14f;

    private static readonly Color Trail = new(255, 255, 255, 110);
    private static readonly Color StopDone = new(120, 130, 140, 200);
    private static readonly Color StopAhead = new(255, 196, 40, 230);
    private static readonly Color BayAhead = new(70, 200, 255, 240);
    private static readonly Color BusDot = new(80, 230, 120);

    [RuntimeState] private UiRect? _bus;
    [RuntimeState] private UiImage[] _targets = [];
    [RuntimeState] private UiRect[] _targetRects = [];
    [RuntimeState] private Vector2 _center;
    [RuntimeState] private float _scale;
    [RuntimeState] private int _shownNext = -2;

    /// <summary>The map's panel (built at start), null when the level has no route.</summary>
    public SceneObject? Panel { get; private set; }

    /// <summary>Where the bus dot sits in the map, reference pixels from the map's centre (y down).</summary>
    public Vector2 BusOnMap => _bus?.AnchoredPosition ?? Vector2.Zero;

    protected override void OnFirstFrame()
    {
        guide ??= GetComponent<RouteGuide>() ?? Engine.FindFirst<RouteGuide>();
        var route = guide?.Route ?? Engine.Find(RouteGuide.RouteObjectName)?.GetComponent<RoutePath>();
        if (route == null || route.Points.Length < 2) return;
        Fit(route.Points);

        var hud = Owner.FindChild("HUD")?.Transform ?? Transform;
        Panel = UiBuild.Rect(Engine, hud, "Map", Vector2.Zero, Vector2.Zero, Vector2.Zero, Position, new Vector2(Size, Size));
        UiBuild.Image(Panel, UiBuild.PanelColor, 16f);
        var field = UiBuild.Fill(Engine, Panel.Transform, "Field");
        BuildTrail(field.Transform, route.Points);

        var targets = route.Targets;
        _targets = new UiImage[targets.Length];
        _targetRects = new UiRect[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            var dot = Dot(field.Transform, "Target" + (i + 1), targets[i].Position, 10f, StopAhead);
            _targets[i] = dot.GetComponent<UiImage>()!;
            _targetRects[i] = dot.GetComponent<UiRect>()!;
        }
        _bus = Dot(field.Transform, "Bus", route.Points[0], 13f, BusDot).GetComponent<UiRect>();
    }

    protected override void OnLateFrame()
    {
        if (_bus == null || guide == null) return;
        var route = guide.Route;
        if (guide.Bus != null) _bus.AnchoredPosition = ToMap(guide.Bus.Position);
        var next = guide.NextTargetIndex;
        if (next == _shownNext || route == null) return;
        _shownNext = next;
        for (var i = 0; i < _targets.Length; i++)
        {
            var bay = route.Targets[i].Kind == RouteTargetKind.Parking;
            _targets[i].Color = i < next ? StopDone : bay ? BayAhead : StopAhead;
            var size = i == next ? 18f : 10f;
            _targetRects[i].SizeDelta = new Vector2(size, size);
        }
    }

    /// <summary>Map position (reference pixels from the map's centre, y down) of a world point.</summary>
    public Vector2 ToMap(Vector3 world) => new((world.X - _center.X) * _scale, (world.Z - _center.Y) * _scale);

    private void Fit(Vector3[] points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        _center = (min + max) * 0.5f;
        var extent = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1f);
        _scale = (Size - 2f * Margin) / extent;
    }

    private void BuildTrail(Transform parent, Vector3[] points)
    {
        var length = 0f;
        for (var i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
        var spacing = MathF.Max(DotSpacing, length / MaxDots);
        var carried = 0f;
        Dot(parent, "Trail", points[0], 4f, Trail);
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var segment = Vector3.Distance(a, b);
            var at = spacing - carried;
            while (at <= segment)
            {
                Dot(parent, "Trail", Vector3.Lerp(a, b, at / segment), 4f, Trail);
                at += spacing;
            }
            carried = segment - (at - spacing);
        }
    }

    private SceneObject Dot(Transform parent, string name, Vector3 world, float size, Color color)
    {
        var half = new Vector2(0.5f, 0.5f);
        var dot = UiBuild.Rect(Engine, parent, name, half, half, half, ToMap(world), new Vector2(size, size));
        UiBuild.Image(dot, color, size * 0.5f);
        return dot;
    }
}
