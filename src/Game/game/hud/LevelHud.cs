using System.Globalization;
using Cobble;
using Cobble.Physics;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// The level's driving read-outs: the speed in the unit of the options (km/h or mph), what to drive to next and how far it is (from the
/// <see cref="RouteGuide"/>), and a note while the bus is held at a stop. Texts change only when the shown
/// number does and come from caches, so steady frames allocate nothing.
/// </summary>
public sealed class LevelHud : Component
{
    public UiText? speedText;
    public UiText? unitText;
    public UiText? targetText;
    public UiText? distanceText;
    public SceneObject? holdNote;
    public UiText? holdText;
    public RouteGuide? guide;

    /// <summary>Text per kind of target.</summary>
    public string DropOffLabel = "Drop-off stop";
    public string PickUpLabel = "Pick-up stop";
    public string ParkingLabel = "Park in the bay";
    public string DoneLabel = "Route complete";
    public string DropOffHold = "Passengers are getting off…";
    public string PickUpHold = "Passengers are boarding…";

    private const int MaxSpeedShown = 250;
    private const int DistanceStep = 5;
    /// <summary>
    /// Caps the read-out at 2000 × 5 = 10000 m and bounds the cache index.
    /// </summary>
    private const int MaxDistanceSteps = 2000;

    // Every text the read-outs can show, made once for the process when the first level starts (so a speed or a
    // distance shown for the first time while driving allocates nothing).
    private static string[]? s_Speeds;
    private static string[]? s_Distances;
    /// <summary>
    /// Starts outside the values a frame can produce, so the first frame writes every text. Target
    /// and distance use -2 because -1 already means "none".
    /// </summary>
    [RuntimeState] private int m_ShownSpeed = -1, m_ShownDistance = -2, m_ShownTarget = -2;
    [RuntimeState] private bool m_ShownHold;
    [RuntimeState] private GameOptions? m_Options;
    [RuntimeState] private string? m_ShownUnit;

    protected override void OnFirstFrame()
    {
        s_Speeds ??= [.. Enumerable.Range(0, MaxSpeedShown + 1).Select(v => v.ToString(CultureInfo.InvariantCulture))];
        s_Distances ??= [.. Enumerable.Range(0, MaxDistanceSteps + 1).Select(v => (v * DistanceStep).ToString(CultureInfo.InvariantCulture) + " m")];
        guide ??= Engine.FindFirst<RouteGuide>();
        holdNote?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        m_Options ??= GameOptions.For(Engine);
        var unit = m_Options.SpeedUnitLabel;
        if (!ReferenceEquals(unit, m_ShownUnit))
        {
            m_ShownUnit = unit;
            if (unitText != null) unitText.Text = unit;
        }
        var speed = Math.Clamp((int)MathF.Round(m_Options.ToDisplaySpeed(BusController.Checkspeed)), 0, MaxSpeedShown);
        if (speedText != null && speed != m_ShownSpeed)
        {
            m_ShownSpeed = speed;
            speedText.Text = s_Speeds![speed];
        }

        var hasTarget = guide != null && guide.TryGetNextTarget(out _);
        var targetIndex = hasTarget ? guide!.NextTargetIndex : -1;
        if (targetText != null && targetIndex != m_ShownTarget)
        {
            m_ShownTarget = targetIndex;
            targetText.Text = hasTarget && guide!.TryGetNextTarget(out var t) ? LabelOf(t.Kind) : DoneLabel;
        }

        var distance = hasTarget ? guide!.DistanceToTarget : -1f;
        var step = distance < 0 ? -1 : Math.Min((int)(distance / DistanceStep), MaxDistanceSteps);
        if (distanceText != null && step != m_ShownDistance)
        {
            m_ShownDistance = step;
            distanceText.Text = step < 0 ? "" : s_Distances![step];
        }

        var body = guide?.Bus?.Owner.GetComponent<RigidBody>();
        var held = body != null && body.IsKinematic;
        if (held != m_ShownHold)
        {
            m_ShownHold = held;
            holdNote?.SetActive(held);
            if (held && holdText != null && guide != null)
                holdText.Text = guide.LastServedKind == RouteTargetKind.PickUpStop ? PickUpHold : DropOffHold;
        }
    }

    private string LabelOf(RouteTargetKind kind) => kind switch
    {
        RouteTargetKind.DropOffStop => DropOffLabel,
        RouteTargetKind.PickUpStop => PickUpLabel,
        _ => ParkingLabel,
    };
}
