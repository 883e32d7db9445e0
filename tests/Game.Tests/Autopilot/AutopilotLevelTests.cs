using Xunit.Abstractions;

namespace TesselGame.Tests.Autopiloting;

/// <summary>
/// The level runs: processes of their own, so they share no state with the tests beside them and run in
/// parallel with them (time limits run on each engine's clock, so a busy machine starves no test into a time-out).
/// </summary>
[CollectionDefinition(Name)]
public sealed class LevelRunCollection
{
    public const string Name = "Autopilot level runs";
}

/// <summary>
/// The autopilot finishes every shipped level in the real executable (headless, fast fixed clock) with
/// the player's controls, before the level's timer runs out and with time to spare.
/// </summary>
[Collection(LevelRunCollection.Name)]
public sealed class AutopilotLevelTests(AutopilotRuns runs, ITestOutputHelper output) : IClassFixture<AutopilotRuns>
{
    /// <summary>Share of the level's timer a good drive leaves over.</summary>
    public const float SpareShare = 0.1f;

    [Theory]
    [MemberData(nameof(City.ShippedLevels.Numbers), MemberType = typeof(City.ShippedLevels))]
    public async Task The_autopilot_completes_the_level_before_its_timer_runs_out(int level)
    {
        var run = await runs.Of(level);
        output.WriteLine($"Level {level}, bus {AutopilotRuns.BusFor(level)}: {run.Line}");
        Assert.True(run.ExitCode == 0, $"level {level}: {run.Line} (exit {run.ExitCode})\n{Tail(run.Output)}");
        Assert.True(run.Timer > 0, $"level {level}: the run told no timer: {run.Line}");
        Assert.True(run.TimerLeft >= run.Timer * SpareShare,
            $"level {level}: only {run.TimerLeft} s of {run.Timer} s left after {run.Driven} s of driving");
        // The clock the timer counts agrees with the game time the drive took (one tick a second).
        Assert.InRange(run.Timer - run.TimerLeft, run.Driven - 1.5f, run.Driven + 0.5f);
        // The whole run, start-up included: no error line and no exception.
        Assert.Empty(Problems(run.Output));
    }

    public static IEnumerable<object[]> NoviceLevels() => Enumerable.Range(1, AutopilotRuns.NoviceLevels).Select(n => new object[] { n });

    /// <summary>
    /// A first-time player (late hands on keys, slow in bends, eyes only on the windscreen) in the first bus
    /// finishes each early level with time left; level 1 leaves at least half of its timer.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoviceLevels))]
    public async Task A_first_time_player_finishes_the_early_levels_with_time_left(int level)
    {
        var run = await runs.NoviceOf(level);
        output.WriteLine($"Level {level}, novice in bus 1: {run.Line}");
        Assert.True(run.ExitCode == 0, $"level {level}: {run.Line} (exit {run.ExitCode})\n{Tail(run.Output)}");
        Assert.True(run.TimerLeft >= run.Timer * (level == 1 ? 0.5f : 0.15f),
            $"level {level}: a first-time player has only {run.TimerLeft} s of {run.Timer} s left after {run.Driven} s");
        Assert.Empty(Problems(run.Output));
    }

    /// <summary>The early timers tighten as the levels go on: a first-time player uses a larger share of each.</summary>
    [Fact]
    public async Task The_early_timers_tighten_level_by_level()
    {
        var used = new List<float>();
        for (var level = 1; level <= AutopilotRuns.NoviceLevels; level++)
        {
            var run = await runs.NoviceOf(level);
            Assert.True(run.ExitCode == 0, $"level {level}: {run.Line}");
            used.Add(run.Driven / run.Timer);
        }
        for (var i = 1; i < used.Count; i++)
            Assert.True(used[i] > used[i - 1], $"level {i + 1} leaves a first-time player more of its timer ({used[i]:0.00} used) than level {i} ({used[i - 1]:0.00})");
    }

    /// <summary>Error lines and exception traces of a run's output.</summary>
    private static List<string> Problems(string output) =>
        output.Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains('(')).ToList();

    private static string Tail(string text)
    {
        var lines = text.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 12)));
    }
}
