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
}
