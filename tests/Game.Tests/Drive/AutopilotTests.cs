/*
 * Lets the autopilot drive a bus along the test track in a simulated engine and judges the run by
 * where the bus went and how the session ended. The rig supplies the engine and steps it until a
 * condition holds or the limit passes; AutopilotSession does the driving and reports an exit code
 * and a reason. A second test leaves the track out to check the failure path.
 */
using System.Numerics;
using Cobble;

namespace TesselGame.Tests.Drive;

/// <summary>The autopilot drives the test track with the player's controls: bend, stop and wait, park, complete.</summary>
[Collection(DriveCollection.Name)]
public sealed class AutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_autopilot_takes_the_bend_serves_the_stop_and_completes_in_the_parking_zone(int number)
    {
        using var rig = new DriveRig();
        var (stop, parking, _) = TestTrack.Build(rig);
        var bus = rig.Bus(number, new Vector3(0, 0, -4));
        var session = rig.Engine.CreateObject("session").AddComponent<AutopilotSession>();
        session.OutcomeType = typeof(TrackOutcome).FullName!;

        var highestOffLine = 0f;
        var took = rig.Until(() =>
        {
            // The bus stays on its side of the road all the way (never more than 2.5 m off the line).
            var p = bus.Transform.Position;
            // The ideal line has three parts: X = 0 down to Z = -80, a quarter circle of radius 25
            // around (25, -80), then Z = -105 beyond X = 25. The parts meet without a jump: at (0,
            // -80) and (25, -105) the distance to the centre is 25, so the offset is 0.
            var off = p.Z > -80f ? MathF.Abs(p.X) : p.X > 25f ? MathF.Abs(p.Z + 105f) : MathF.Abs(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(25, -80)) - 25f);
            highestOffLine = MathF.Max(highestOffLine, off);
            return session.Finished;
        }, 200f);

        Assert.NotNull(took);
        Assert.Equal(0, session.ExitCode);
        Assert.Equal(1, stop.Holds);
        Assert.True(parking.Progress < 1f);
        Assert.True(highestOffLine < 2.5f, $"{highestOffLine} m off the line");
        Assert.True(Vector3.Distance(bus.Transform.Position, TestTrack.ParkAt) < 6f);
        // The dot product is the cosine of the tilt, so 0.98 allows the bus to lean about 11
        // degrees.
        Assert.True(Vector3.Dot(bus.Transform.Up, Axis.Up) > 0.98f);
        Assert.Equal(Autopilot.Phase.Parked, session.Driver!.State);
    }

    [Fact]
    public void Without_a_route_the_session_ends_with_a_reason()
    {
        using var rig = new DriveRig();
        rig.Ground();
        rig.Bus(1);
        var session = rig.Engine.CreateObject("session").AddComponent<AutopilotSession>();
        session.OutcomeType = typeof(TrackOutcome).FullName!;
        // Only the bare ground and a bus exist, so the session must give up by itself within the
        // short limit, with code 2 instead of the 0 of a completed run.
        Assert.NotNull(rig.Until(() => session.Finished, 2f));
        Assert.Equal(2, session.ExitCode);
        Assert.Contains("route", session.Reason);
    }
}
