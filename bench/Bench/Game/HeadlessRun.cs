using System.Diagnostics;

namespace Cobble.Bench.Game;

/// <summary>
/// A level with its traffic played headless by the autopilot on the fast fixed clock (one physics step a
/// frame, as fast as the machine goes): game time over wall time, the cost of a frame, and the bytes each
/// frame allocates once the level runs (after the first <see cref="SettleFrames"/> frames). The level is
/// played twice: the first play in a fresh process runs largely on the runtime's quick first-tier code, the
/// second shows the steady speed; both are reported.
/// </summary>
internal static class HeadlessRun
{
    public const int SettleFrames = 200;

    public sealed record Result(double GameSeconds, double WallSeconds, double TimesRealTime, int Frames, FrameSampler Total, FrameSampler Update, FrameSampler Physics,
        double BytesPerFrame, int AllocatingFrames, long MostBytesInAFrame, string Outcome, double ColdLoadMs, double WarmLoadMs, double FirstPlayTimesRealTime,
        IReadOnlyList<(string Site, long Bytes, int Times)> AllocatingSites);

    public static Result Run(int level, string? assets, int loads)
    {
        using var rig = new GameRig(null, assets);
        var cold = rig.LoadLevel(level) ?? throw new InvalidOperationException($"{GameRig.LevelName(level)} did not load");
        // Load again a few times: the first load in a process pays for compiling the code it runs.
        var warm = new FrameSampler(Math.Max(1, loads));
        for (var i = 0; i < loads; i++) warm.Add(rig.LoadLevel(level)!.Value);

        var firstGame = rig.Engine.Time.GameTime;
        var firstClock = Stopwatch.StartNew();
        while (!rig.Finished) rig.Frame();
        var firstPlay = (rig.Engine.Time.GameTime - firstGame) / firstClock.Elapsed.TotalSeconds;
        rig.LoadLevel(level);

        var capacity = 200_000;
        var total = new FrameSampler(capacity);
        var update = new FrameSampler(capacity);
        var physics = new FrameSampler(capacity);
        long allocated = 0, most = 0;
        var frames = 0;
        var allocating = 0;
        // Names what allocates (component hook or engine stage); its own cost is a few microseconds a frame.
        var tracker = new Cobble.AllocationTracker();
        var startGame = rig.Engine.Time.GameTime;
        var clock = Stopwatch.StartNew();
        while (!rig.Finished && frames < capacity)
        {
            rig.Engine.Allocations = frames >= SettleFrames ? tracker : null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frame();
            var after = GC.GetAllocatedBytesForCurrentThread();
            frames++;
            if (frames <= SettleFrames) continue;
            allocated += after - before;
            if (after > before) allocating++;
            most = Math.Max(most, after - before);
            var t = rig.Engine.LastFrame;
            total.Add(t.TotalMs);
            update.Add(t.UpdateMs);
            physics.Add(t.PhysicsMs);
        }
        var wall = clock.Elapsed.TotalSeconds;
        var game = rig.Engine.Time.GameTime - startGame;
        var outcome = rig.Session?.ExitCode switch { 0 => "complete", 1 => "game over", 2 => "no route", 3 => "time limit", _ => "stopped" };
        return new Result(game, wall, game / wall, frames, total, update, physics, allocated / (double)Math.Max(1, frames - SettleFrames), allocating, most, outcome, cold, warm.Median, firstPlay, tracker.Top(5));
    }
}
