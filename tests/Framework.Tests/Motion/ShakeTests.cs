/*
 * Records the position of a shaken transform frame by frame and checks the path's bounds, its
 * fading, its return to the origin and its dependence on the random seed. The tests share no
 * state, as each recording runs in its own host with its own Random.
 */
using System.Numerics;
using Trellis.Motion;
using Trellis.Tests.Support;

namespace Trellis.Tests.Motion;

public sealed class ShakeTests
{
    /// <summary>
    /// Returns one position per frame for 36 frames, the full 0.6 s of the shake. The end position
    /// is read 10 frames later, so a shake that drifts after finishing would show.
    /// </summary>
    private static List<Vector3> RecordShake(int seed, bool fadeOut, out Vector3 end)
    {
        using var host = new FrameworkHost();
        var t = host.Engine.CreateObject("Background").Transform;
        t.LocalPosition = new Vector3(5, -7, 2);
        t.ShakeLocal(0.6f, new Vector3(32, 32, 0), vibrato: 20, randomness: 0.6f, fadeOut: fadeOut, random: new Random(seed));
        var path = new List<Vector3>();
        for (var i = 0; i < 36; i++)
        {
            host.Frames(1);
            path.Add(t.LocalPosition);
        }
        host.Frames(10);
        end = t.LocalPosition;
        return path;
    }

    [Fact]
    public void A_shake_moves_within_its_strength_keeps_still_axes_still_and_returns_to_its_origin()
    {
        var origin = new Vector3(5, -7, 2);
        var path = RecordShake(seed: 7, fadeOut: true, out var end);
        Assert.Equal(origin, end);
        Assert.Equal(origin, path[^1]);
        Assert.All(path, p =>
        {
            Assert.Equal(2f, p.Z);
            Assert.InRange(MathF.Abs(p.X - origin.X), 0f, 32.001f);
            Assert.InRange(MathF.Abs(p.Y - origin.Y), 0f, 32.001f);
        });
        // It really shakes: far from the origin early on, and fading out towards the end.
        var early = path.Take(12).Max(p => Vector3.Distance(p, origin));
        // Takes frames 29 to 34 and leaves out the last two, where the shake is settling on its
        // origin.
        var late = path.Skip(28).Take(6).Max(p => Vector3.Distance(p, origin));
        Assert.True(early > 10f, $"early swing {early}");
        Assert.True(late < early / 2, $"late swing {late} against early {early}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake_and_another_seed_another()
    {
        var a = RecordShake(seed: 3, fadeOut: false, out _);
        var b = RecordShake(seed: 3, fadeOut: false, out _);
        var c = RecordShake(seed: 4, fadeOut: false, out _);
        // Compares the lists position by position and exactly, so the same seed must repeat every
        // frame without rounding differences.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
