using System.Numerics;

namespace TesselGame;

/// <summary>
/// Builds a driving line along the right-hand lane through a chain of intersections: straight runs with
/// points every <see cref="CityMetrics.PointSpacing"/> metres and quarter circles at the corners (radius
/// <see cref="CityMetrics.RightTurnRadius"/> turning right; turning left, 19.5 m, coming out near the centre line).
/// </summary>
public sealed class DrivingLine
{
    private const float ArcStepDegrees = 7.5f;

    public List<Vector3> Points { get; } = [];

    public void Add(Vector3 point) => Points.Add(point);

    /// <summary>Adds points up to and including <paramref name="target"/>, no further apart than the spacing.</summary>
    public void StraightTo(Vector3 target)
    {
        if (Points.Count == 0)
        {
            Points.Add(target);
            return;
        }
        var from = Points[^1];
        var length = Vector3.Distance(from, target);
        if (length < 0.01f) return;
        var steps = Math.Max(1, (int)MathF.Ceiling(length / CityMetrics.PointSpacing));
        for (var i = 1; i <= steps; i++) Points.Add(Vector3.Lerp(from, target, (float)i / steps));
    }

    /// <summary>Drives through intersection <paramref name="node"/>, coming in on <paramref name="inHeading"/> and leaving on <paramref name="outHeading"/>.</summary>
    public void Through(Vector3 node, Heading inHeading, Heading outHeading)
    {
        var lane = CityMetrics.LaneOffset;
        var right = outHeading == inHeading.TurnRight();
        // How far from the node the arc starts along the street in and ends along the street out, and how far
        // right of the centre line it ends.
        var reachIn = right ? MathF.Max(CityMetrics.JunctionReach, CityMetrics.RightTurnRadius + lane) : CityMetrics.JunctionReach;
        var exitOffset = right ? lane : CityMetrics.LeftTurnExitOffset;
        var reachOut = right ? reachIn : reachIn + exitOffset - lane;
        var entry = node - inHeading.Vector() * reachIn + inHeading.RightVector() * lane;
        StraightTo(entry);
        if (inHeading == outHeading) return;
        var exit = node + outHeading.Vector() * reachOut + outHeading.RightVector() * exitOffset;
        var centre = node - inHeading.Vector() * reachIn + outHeading.Vector() * reachOut;
        var a0 = MathF.Atan2(entry.Z - centre.Z, entry.X - centre.X);
        var a1 = MathF.Atan2(exit.Z - centre.Z, exit.X - centre.X);
        var sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= MathF.Tau;
        while (sweep < -MathF.PI) sweep += MathF.Tau;
        var radius = Vector3.Distance(entry, centre);
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * MathUtilDegrees / ArcStepDegrees));
        for (var i = 1; i <= steps; i++)
        {
            var a = a0 + sweep * i / steps;
            Points.Add(new Vector3(centre.X + MathF.Cos(a) * radius, 0f, centre.Z + MathF.Sin(a) * radius));
        }
        Points[^1] = exit;
        if (!right) StraightTo(node + outHeading.Vector() * (reachOut + CityMetrics.LeftTurnSettle) + outHeading.RightVector() * lane);
    }

    /// <summary>The line's length along its points.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    private const float MathUtilDegrees = 180f / MathF.PI;
}
