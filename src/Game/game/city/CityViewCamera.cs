using System.Numerics;
using Cobble;
using Cobble.Rendering;

namespace TesselGame;

/// <summary>
/// A camera for looking at a level without playing it, and the level's fallback view when no other
/// camera is there. The view comes from <see cref="Mode"/>, or from the environment variable
/// BUSCITY_VIEW when it is set: "start" (behind the bus's start), "overhead" (high over the whole
/// level), "fly" (flies along the route at 12 m/s), "orbit" (circles the level). With any other mode it
/// steps aside on its first frame when another camera is enabled.
/// </summary>
public sealed class CityViewCamera : Component
{
    /// <summary>The environment variable that picks the view.</summary>
    public const string ViewVariable = "BUSCITY_VIEW";

    public string Mode = "auto";

    private RoutePath? m_route;
    private Camera? m_camera;
    private string m_mode = "auto";
    private float m_travelled;

    protected override void OnFirstFrame()
    {
        m_camera = GetComponent<Camera>();
        m_route = Engine.Find("route")?.GetComponent<RoutePath>();
        var chosen = Environment.GetEnvironmentVariable(ViewVariable);
        m_mode = string.IsNullOrWhiteSpace(chosen) ? Mode : chosen.Trim().ToLowerInvariant();
        if (m_mode is not ("start" or "overhead" or "fly" or "orbit"))
        {
            var others = Engine.Rendering.Cameras;
            for (var i = 0; i < others.Count; i++)
            {
                if (others[i] == m_camera) continue;
                if (m_camera != null) m_camera.Enabled = false;
                Enabled = false;
                return;
            }
            m_mode = "start";
        }
        // Chosen on purpose: the other cameras stand down so this one shows the level.
        var cameras = Engine.Rendering.Cameras;
        for (var i = cameras.Count - 1; i >= 0; i--)
            if (cameras[i] != m_camera) cameras[i].Enabled = false;
        Place(0f);
    }

    protected override void OnLateFrame() => Place(Engine.Time.DeltaTime);

    private void Place(float dt)
    {
        var points = m_route?.Points;
        if (points == null || points.Length < 2) return;
        switch (m_mode)
        {
            case "overhead":
            {
                var (min, max) = Bounds(points);
                var centre = (min + max) * 0.5f;
                var span = MathF.Max(max.X - min.X, max.Z - min.Z);
                Transform.Position = centre + new Vector3(-span * 0.35f, span * 0.75f + 40f, span * 0.75f + 40f);
                Transform.LookAt(centre);
                break;
            }
            case "orbit":
            {
                var (min, max) = Bounds(points);
                var centre = (min + max) * 0.5f;
                var radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.6f + 60f;
                var angle = (float)Engine.Time.GameTime * 0.08f;
                Transform.Position = centre + new Vector3(MathF.Cos(angle) * radius, radius * 0.45f, MathF.Sin(angle) * radius);
                Transform.LookAt(centre);
                break;
            }
            case "fly":
            {
                m_travelled += dt * 12f;
                var p = Along(points, m_travelled);
                var ahead = Along(points, m_travelled + 25f);
                var back = Vector3.Normalize(p - ahead + new Vector3(0f, 0.0001f, 0f));
                Transform.Position = p + back * 14f + new Vector3(0f, 6f, 0f);
                Transform.LookAt(ahead + new Vector3(0f, 1.5f, 0f));
                break;
            }
            default:
            {
                var start = points[0];
                var dir = Vector3.Normalize(points[Math.Min(3, points.Length - 1)] - start);
                Transform.Position = start - dir * 16f + new Vector3(0f, 7f, 0f);
                Transform.LookAt(start + dir * 30f);
                break;
            }
        }
    }

    // The point at distance s along the line, holding at its end.
    private Vector3 Along(Vector3[] points, float s)
    {
        var walked = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            var length = Vector3.Distance(points[i - 1], points[i]);
            if (walked + length >= s)
            {
                return Vector3.Lerp(points[i - 1], points[i], length > 0f ? (s - walked) / length : 0f);
            }
            walked += length;
        }
        return points[^1];
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Vector3[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
