using System.Numerics;

namespace TesselGame;

/// <summary>
/// A polyline route measured along its length: points at a distance, headings, the nearest place to a
/// position inside a window of distances, and how sharply it turns ahead. Traffic cars and the autopilot
/// drive by it. A looped route joins its last point back to the first.
/// </summary>
public sealed class RouteTrack
{
    private readonly Vector3[] _points;
    private readonly float[] _start;

    /// <summary>The turn at each point between its neighbours (the cars ask for the turns ahead every step).</summary>
    private readonly float[] _turn;

    public RouteTrack(Vector3[] points, bool loop)
    {
        _points = points.Length > 0 ? points : [Vector3.Zero];
        Loop = loop && _points.Length > 2;
        var segments = SegmentCount;
        _start = new float[segments + 1];
        for (var i = 0; i < segments; i++) _start[i + 1] = _start[i] + Vector3.Distance(_points[i], _points[(i + 1) % _points.Length]);
        Length = _start[segments];
        var n = _points.Length;
        _turn = new float[n];
        for (var i = 0; i < n; i++) _turn[i] = TurnAngle(_points[(i - 1 + n) % n], _points[i], _points[(i + 1) % n]);
    }

    public bool Loop { get; }

    /// <summary>Length of the route (round trip for a loop), metres.</summary>
    public float Length { get; }

    public int SegmentCount => Loop ? _points.Length : Math.Max(0, _points.Length - 1);

    /// <summary>Distance along the route at which point <paramref name="index"/> lies.</summary>
    public float DistanceOfPoint(int index) => _start[Math.Clamp(index, 0, SegmentCount)];

    /// <summary>A distance brought into the route: wrapped on a loop, clamped on a one-way route.</summary>
    public float Wrap(float distance)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(distance, 0f, Length);
        distance %= Length;
        return distance < 0f ? distance + Length : distance;
    }

    public Vector3 PointAt(float distance)
    {
        if (SegmentCount == 0) return _points[0];
        var d = Wrap(distance);
        var i = SegmentAt(d);
        var length = _start[i + 1] - _start[i];
        var t = length > 1e-6f ? (d - _start[i]) / length : 0f;
        return Vector3.Lerp(_points[i], _points[(i + 1) % _points.Length], t);
    }

    /// <summary>Unit heading of the segment at <paramref name="distance"/>.</summary>
    public Vector3 DirectionAt(float distance)
    {
        if (SegmentCount == 0) return Cobble.Axis.Forward;
        var i = SegmentAt(Wrap(distance));
        var d = _points[(i + 1) % _points.Length] - _points[i];
        var length = d.Length();
        return length > 1e-6f ? d / length : Cobble.Axis.Forward;
    }

    /// <summary>
    /// The route's nearest place to <paramref name="position"/> among the distances from <paramref name="from"/>
    /// to <paramref name="to"/> (ground plane only): its distance along, and the signed sideways offset
    /// (positive to the right of the heading).
    /// </summary>
    public float Project(Vector3 position, float from, float to, out float lateral)
    {
        lateral = float.MaxValue;
        var best = from;
        var bestSquared = float.MaxValue;
        if (SegmentCount == 0 || to < from) return from;
        if (!Loop) { from = Math.Max(0f, from); to = Math.Min(Length, to); }
        var d = from;
        var guard = SegmentCount + 2;
        while (d <= to && guard-- > 0)
        {
            var wrapped = Wrap(d);
            var i = SegmentAt(wrapped);
            var a = _points[i];
            var b = _points[(i + 1) % _points.Length];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(position.X - a.X, position.Z - a.Z);
            var lengthSquared = ab.LengthSquared();
            var segmentBase = d - (wrapped - _start[i]);
            var t0 = Math.Clamp((from - segmentBase) / MathF.Max(1e-6f, _start[i + 1] - _start[i]), 0f, 1f);
            var t1 = Math.Clamp((to - segmentBase) / MathF.Max(1e-6f, _start[i + 1] - _start[i]), 0f, 1f);
            var t = lengthSquared > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / lengthSquared, t0, t1) : 0f;
            var offset = ap - ab * t;
            var squared = offset.LengthSquared();
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = segmentBase + t * (_start[i + 1] - _start[i]);
                var cross = ab.X * ap.Y - ab.Y * ap.X;
                // Right of a heading on the ground (x right, -z forward) is where the 2D cross is positive.
                lateral = MathF.Sqrt(squared) * (cross >= 0f ? 1f : -1f);
            }
            var next = segmentBase + (_start[i + 1] - _start[i]);
            if (next <= d + 1e-4f) next = d + 1e-3f;
            d = next;
        }
        return best;
    }

    /// <summary>
    /// The sharpest turn (radians) at a route point between <paramref name="distance"/> and
    /// <paramref name="distance"/> + <paramref name="within"/>, and how far ahead it is.
    /// </summary>
    public float TurnAhead(float distance, float within, out float at)
    {
        at = within;
        var sharpest = 0f;
        // The points looked at, in route order: 1 .. n on a loop (n is where it closes, point 0); a one-way
        // route's first and last points are its ends, not turns. Their distances ahead only grow along each
        // run, so each run stops at the first point beyond the window; ties go to the earlier point.
        var n = _points.Length;
        var last = Loop ? n : n - 2;
        if (last < 1) return 0f;
        var first = FirstPointAtOrAfter(distance, last);
        if (Loop)
        {
            // Points behind the distance come round again on the next lap.
            for (var k = 1; k < first; k++)
            {
                var ahead = _start[k] - distance + Length;
                if (ahead > within) break;
                if (ahead < 0f) continue;
                var angle = _turn[k];
                if (angle > sharpest) { sharpest = angle; at = ahead; }
            }
        }
        for (var k = first; k <= last; k++)
        {
            var ahead = _start[k] - distance;
            if (ahead > within) break;
            var angle = _turn[k % n];
            if (angle > sharpest) { sharpest = angle; at = ahead; }
        }
        return sharpest;
    }

    /// <summary>The first of points 1 .. <paramref name="last"/> not behind <paramref name="distance"/> (last + 1 when all are).</summary>
    private int FirstPointAtOrAfter(float distance, int last)
    {
        var lo = 1;
        var hi = last + 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_start[mid] < distance) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static float TurnAngle(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = new Vector2(b.X - a.X, b.Z - a.Z);
        var v = new Vector2(c.X - b.X, c.Z - b.Z);
        var lu = u.Length();
        var lv = v.Length();
        if (lu < 1e-5f || lv < 1e-5f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(u, v) / (lu * lv), -1f, 1f));
    }

    private int SegmentAt(float d)
    {
        var lo = 0;
        var hi = SegmentCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_start[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
