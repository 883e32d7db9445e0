using System.Diagnostics;

namespace Cobble.Bench.Game;

/// <summary>
/// The soak: one headless game plays the levels in turn with the autopilot, in one engine as a player's session
/// would, until the wall-clock length is used up. After each level it collects the garbage and samples the
/// managed heap and the working set; the log is watched for error lines (the engine logs, never rethrows, what
/// a component's frame code throws) and anything escaping the frame loop itself is caught and counted.
/// Memory counts as flat when the last full round of levels ends no higher than the first round plus a
/// small allowance (the first round still warms caches: shared meshes, templates, compiled code).
/// </summary>
internal static class SoakRun
{
    /// <summary>Allowed growth from the first round to the last: 5 % plus 2 MB managed, 10 % plus 16 MB working set.</summary>
    public const double ManagedSlackFraction = 0.05, ManagedSlackMb = 2, WorkingSetSlackFraction = 0.10, WorkingSetSlackMb = 16;

    public sealed record LevelSample(int Round, int Level, string Outcome, double GameSeconds, double WallSeconds, double ManagedMb, double WorkingSetMb);

    public sealed record Result(
        double Minutes, int Levels, int Rounds, double GameHours, int ErrorLines, int ExceptionLines, int EscapedExceptions, int Warnings,
        double FirstRoundManagedMb, double LastRoundManagedMb, double FirstRoundWorkingSetMb, double LastRoundWorkingSetMb,
        double PeakWorkingSetMb, bool MemoryFlat, IReadOnlyList<string> FirstErrors, IReadOnlyList<LevelSample> Samples);

    public static Result Run(double minutes, int[] levels, string? assetsRoot, TextWriter progress)
    {
        using var errors = new LogCounter();
        using var rig = new GameRig(null, assetsRoot);
        var samples = new List<LevelSample>();
        var escaped = 0;
        var clock = Stopwatch.StartNew();
        var limit = TimeSpan.FromMinutes(minutes);
        var round = 0;
        var played = 0;
        double gameSeconds = 0;
        while (clock.Elapsed < limit)
        {
            round++;
            foreach (var level in levels)
            {
                if (clock.Elapsed >= limit) break;
                var start = clock.Elapsed.TotalSeconds;
                var startGame = rig.Engine.Time.GameTime;
                string outcome;
                try
                {
                    if (rig.LoadLevel(level) == null) outcome = "did not load";
                    else
                    {
                        while (!rig.Finished && !rig.Engine.QuitRequested) rig.Frame();
                        outcome = rig.Session!.ExitCode switch { 0 => "complete", 1 => "game over", 2 => "no route", 3 => "time limit", _ => "stopped" };
                    }
                }
                catch (Exception ex)
                {
                    escaped++;
                    outcome = "exception: " + ex.GetType().Name;
                    progress.WriteLine($"  level {level}: {ex.GetType().Name} escaped the frame loop: {ex.Message}");
                }
                var levelGame = rig.Engine.Time.GameTime - startGame;
                gameSeconds += levelGame;
                played++;
                var managed = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                var workingSet = Environment.WorkingSet / 1048576.0;
                samples.Add(new LevelSample(round, level, outcome, levelGame, clock.Elapsed.TotalSeconds - start, managed, workingSet));
                progress.WriteLine($"  round {round,3} level {level,2}: {outcome,-10} {levelGame,6:0.0} s game in {clock.Elapsed.TotalSeconds - start,5:0.00} s, managed {managed,6:0.0} MB, working set {workingSet,6:0.0} MB, errors {errors.Errors}");
            }
        }
        var full = samples.GroupBy(s => s.Round).Where(g => g.Count() == levels.Length).Select(g => g.ToList()).ToList();
        var first = full.Count > 0 ? full[0] : samples;
        var last = full.Count > 0 ? full[^1] : samples;
        double Max(List<LevelSample> s, Func<LevelSample, double> f) => s.Count == 0 ? 0 : s.Max(f);
        var firstManaged = Max(first, s => s.ManagedMb);
        var lastManaged = Max(last, s => s.ManagedMb);
        var firstSet = Max(first, s => s.WorkingSetMb);
        var lastSet = Max(last, s => s.WorkingSetMb);
        var flat = lastManaged <= firstManaged * (1 + ManagedSlackFraction) + ManagedSlackMb
            && lastSet <= firstSet * (1 + WorkingSetSlackFraction) + WorkingSetSlackMb;
        using var self = Process.GetCurrentProcess();
        return new Result(clock.Elapsed.TotalMinutes, played, full.Count, gameSeconds / 3600, errors.Errors, errors.Exceptions, escaped, errors.Warnings,
            firstManaged, lastManaged, firstSet, lastSet, self.PeakWorkingSet64 / 1048576.0, flat, errors.FirstErrors, samples);
    }
}
