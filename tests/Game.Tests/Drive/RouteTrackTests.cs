using System.Numerics;

namespace TesselGame.Tests.Drive;

/// <summary>How sharply a route turns ahead: the corners in the window, the corner where a loop closes, and none at a one-way route's ends.</summary>
public sealed class RouteTrackTests
{
    // A 20 m square (four 90° corners) and an L: 10 m ahead, a 90° left, 10 m on.
    private static readonly Vector3[] Square = [new(0, 0, 0), new(0, 0, -20), new(20, 0, -20), new(20, 0, 0)];
    private static readonly Vector3[] Ell = [new(0, 0, 0), new(0, 0, -10), new(-10, 0, -10)];

    [Theory]
    // One-way square: the corners at 20 m and 40 m; the last point (60 m) is the route's end, no corner.
    [InlineData(false, 0f, 15f, 0f, 15f)]
    [InlineData(false, 0f, 25f, 90f, 20f)]
    [InlineData(false, 30f, 15f, 90f, 10f)]
    [InlineData(false, 45f, 30f, 0f, 30f)]
    // Looped square: the point where the route closes (80 m round, back at the start) turns too.
    [InlineData(true, 45f, 30f, 90f, 15f)]
    [InlineData(true, 65f, 20f, 90f, 15f)]
    [InlineData(true, 70f, 20f, 90f, 10f)]
    public void The_sharpest_turn_in_the_window_is_found_with_its_distance(bool loop, float from, float within, float degrees, float at)
    {
        var track = new RouteTrack(Square, loop);
        var turn = track.TurnAhead(from, within, out var where);
        Assert.Equal(degrees, turn * 180f / MathF.PI, 2);
        Assert.Equal(at, where, 3);
    }

    [Fact]
    public void A_sharper_corner_wins_over_a_nearer_gentle_one()
    {
        // A slight bend at 10 m (about 11°), then a right angle at 20 m.
        Vector3[] points = [new(0, 0, 0), new(0, 0, -10), new(2, 0, -20), new(12, 0, -20)];
        var track = new RouteTrack(points, loop: false);
        var turn = track.TurnAhead(0f, 40f, out var where);
        Assert.True(turn > MathF.PI / 3f, $"turn {turn}");
        Assert.Equal(10f + Vector3.Distance(points[1], points[2]), where, 3);
        Assert.Equal(90f, new RouteTrack(Ell, loop: false).TurnAhead(0f, 12f, out _) * 180f / MathF.PI, 2);
    }

    /// <summary>The turn ahead by its definition: every route point in order, the first of the sharpest wins.</summary>
    private static float TurnByDefinition(Vector3[] points, bool loop, float distance, float within, out float at)
    {
        var n = points.Length;
        var closed = loop && n > 2;
        var starts = new float[n + 1];
        var segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++) starts[i + 1] = starts[i] + Vector3.Distance(points[i], points[(i + 1) % n]);
        at = within;
        var sharpest = 0f;
        for (var k = 1; k <= (closed ? n : n - 2); k++)
        {
            var ahead = starts[k] - distance;
            if (closed && ahead < 0f) ahead += starts[segments];
            if (ahead < 0f || ahead > within) continue;
            var u = new Vector2(points[k % n].X - points[k - 1].X, points[k % n].Z - points[k - 1].Z);
            var v = new Vector2(points[(k + 1) % n].X - points[k % n].X, points[(k + 1) % n].Z - points[k % n].Z);
            var angle = u.Length() < 1e-5f || v.Length() < 1e-5f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(u, v) / (u.Length() * v.Length()), -1f, 1f));
            if (angle > sharpest) { sharpest = angle; at = ahead; }
        }
        return sharpest;
    }

    [Fact]
    public void The_turn_ahead_matches_its_definition_on_any_route_from_anywhere()
    {
        var random = new Random(18);
        for (var route = 0; route < 200; route++)
        {
            // Grid-like routes (equal right angles, so ties) and ragged ones, looped or not.
            var count = random.Next(1, 14);
            var grid = route % 2 == 0;
            var points = new Vector3[count];
            for (var i = 0; i < count; i++)
                points[i] = grid ? new Vector3(random.Next(-3, 4) * 20f, 0, random.Next(-3, 4) * 20f) : new Vector3((float)random.NextDouble() * 100f, 0, (float)random.NextDouble() * 100f);
            var loop = route % 3 != 0;
            var track = new RouteTrack(points, loop);
            for (var ask = 0; ask < 20; ask++)
            {
                var distance = ((float)random.NextDouble() * 1.4f - 0.2f) * MathF.Max(1f, track.Length);
                if (loop && ask % 2 == 0) distance = track.Wrap(distance);
                var within = (float)random.NextDouble() * 120f;
                var expected = TurnByDefinition(points, loop, distance, within, out var expectedAt);
                var turn = track.TurnAhead(distance, within, out var turnAt);
                Assert.True(expected == turn && expectedAt == turnAt, $"route {route} ({(loop ? "loop" : "one way")}, {count} points) from {distance} within {within}: {turn} at {turnAt}, expected {expected} at {expectedAt}");
            }
        }
    }
}
