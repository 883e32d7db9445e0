using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Cobble.Bench;

/// <summary>
/// The real command a user runs, each time in a fresh process: <c>--headless --level N --autopilot</c> for
/// every level (the speed the game prints: game time over wall time from the level's first frame to its end),
/// and <c>--level N</c> in a window (how long the first level of a process takes from the start of its load to
/// the end of its first drawn frame, as the game logs it).
/// </summary>
internal static partial class CommandProbe
{
    public sealed record HeadlessLevel(int Level, double TimesRealTime, double GameSeconds, double WallSeconds, double FirstFrameMs, int ExitCode);

    [GeneratedRegex(@"autopilot: (?<speed>[\d.]+)x real time \((?<game>[\d.]+) s of game in (?<wall>[\d.]+) s\)")]
    private static partial Regex Speed();

    [GeneratedRegex(@"first frame (?<ms>\d+) ms after its load began")]
    private static partial Regex FirstFrame();

    public static HeadlessLevel? Headless(string executable, int level)
    {
        var (code, output) = Run(executable, ["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--autopilot"], 120);
        var s = Speed().Match(output);
        if (!s.Success) return null;
        var f = FirstFrame().Match(output);
        return new HeadlessLevel(level, Number(s, "speed"), Number(s, "game"), Number(s, "wall"), f.Success ? Number(f, "ms") : double.NaN, code);
    }

    /// <summary>
    /// Milliseconds from the start of the first level's load to the end of its first frame, in a window. Starts that
    /// share <paramref name="userRoot"/> are one player's starts: from the second on, the start-up compile profile
    /// of the one before is there.
    /// </summary>
    public static double? FirstLevelInWindow(string executable, int level, string? userRoot = null)
    {
        var (_, output) = Run(executable, ["--level", level.ToString(CultureInfo.InvariantCulture), "--run-for", "2", "--no-vsync"], 60, userRoot);
        var f = FirstFrame().Match(output);
        return f.Success ? Number(f, "ms") : null;
    }

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static (int Code, string Output) Run(string executable, string[] args, int timeoutSeconds, string? sharedUserRoot = null)
    {
        var userRoot = sharedUserRoot ?? Path.Combine(Path.GetTempPath(), "bench-command-" + Guid.NewGuid().ToString("N"));
        var dll = executable.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(dll ? "dotnet" : executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["COBBLE_USER_ROOT"] = userRoot;
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        process.WaitForExit();
        if (sharedUserRoot == null)
            try { Directory.Delete(userRoot, true); } catch (IOException) { }
        return (process.ExitCode, output.Result + errors.Result);
    }
}
