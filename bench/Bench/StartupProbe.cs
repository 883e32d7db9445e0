using System.Diagnostics;

namespace Cobble.Bench;

/// <summary>
/// Start-up time of the real executable: from process start to the menu procedure taking over, minus the time the
/// build data fixes (the splash animation and the health notice's wait). The game prints each procedure change on
/// its console as it happens; the probe timestamps those lines from the outside, so runtime start-up is included.
/// </summary>
internal static class StartupProbe
{
    public sealed record Result(double ToMenuMs, double FixedWaitsMs, double OverheadMs);

    public static Result? Run(string executable, bool headless, int runs)
    {
        var results = new List<Result>();
        for (var i = 0; i < runs; i++)
        {
            var r = RunOnce(executable, headless);
            if (r != null) results.Add(r);
        }
        if (results.Count == 0) return null;
        results.Sort((a, b) => a.OverheadMs.CompareTo(b.OverheadMs));
        return results[results.Count / 2];
    }

    private static Result? RunOnce(string executable, bool headless)
    {
        var userRoot = Path.Combine(Path.GetTempPath(), "bench-startup-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(executable.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (executable.EndsWith(".dll", StringComparison.Ordinal)) info.ArgumentList.Add(executable);
        foreach (var a in new[] { "--unattended", "--run-for", "30", "--no-vsync" }) info.ArgumentList.Add(a);
        if (headless) info.ArgumentList.Add("--headless");
        info.Environment["COBBLE_USER_ROOT"] = userRoot;

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double splash = -1, health = -1, preload = -1, menu = -1;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var t = clock.Elapsed.TotalMilliseconds;
            if (line.Contains("-> ProcedureSplash", StringComparison.Ordinal)) splash = t;
            else if (line.Contains("-> ProcedureHealth", StringComparison.Ordinal)) health = t;
            else if (line.Contains("-> ProcedurePreload", StringComparison.Ordinal) && !line.Contains("LaunchRes", StringComparison.Ordinal)) preload = t;
            else if (line.Contains("-> ProcedureMenu", StringComparison.Ordinal)) { menu = t; break; }
            if (t > 60_000) break;
        }
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        try { Directory.Delete(userRoot, true); } catch (IOException) { }
        if (menu < 0 || splash < 0 || health < 0 || preload < 0) return null;
        var waits = (health - splash) + (preload - health);
        return new Result(menu, waits, menu - waits);
    }
}
