/*
 * Starts the game as a child process with its own temporary user folder, reads its memory peak
 * from /proc while it runs, and returns the highest reading once it has ended. Run drives the
 * process and its time limit; HighWaterKb does one reading and gives 0 when there is none.
 */
using System.Diagnostics;
using System.Globalization;

namespace Cobble.Bench;

/// <summary>
/// Peak memory of the real game: runs the executable on a level with the autopilot in a window for a while
/// and polls the process's high-water mark of resident memory (VmHWM, the operating system's own figure)
/// until it ends.
/// </summary>
internal static class PeakMemoryProbe
{
    public sealed record Result(double PeakResidentMb, int ExitCode, double Seconds);

    public static Result? Run(string executable, int level, double seconds, int msaa)
    {
        var userRoot = Path.Combine(Path.GetTempPath(), "bench-memory-" + Guid.NewGuid().ToString("N"));
        // A .dll cannot be started directly, so the dotnet host runs it and gets its path as the
        // first argument.
        var dll = executable.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(dll ? "dotnet" : executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(executable);
        foreach (var a in new[] { "--level", level.ToString(CultureInfo.InvariantCulture), "--autopilot", "--no-vsync", "--msaa", msaa.ToString(CultureInfo.InvariantCulture),
                     "--size", "1280x720", "--run-for", seconds.ToString(CultureInfo.InvariantCulture), "--no-host" })
            info.ArgumentList.Add(a);
        info.Environment["COBBLE_USER_ROOT"] = userRoot;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // The output is read and thrown away, since a full redirected pipe would block the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var peakKb = 0L;
        // Waits up to 100 ms a turn and reads in between, because the /proc entry goes away with
        // the process.
        while (!process.WaitForExit(100))
        {
            peakKb = Math.Max(peakKb, HighWaterKb(process.Id));
            // The game should end by itself after its run time; 60 seconds more cover start-up and
            // shutdown before the whole process tree is killed.
            if (clock.Elapsed.TotalSeconds > seconds + 60)
            {
                process.Kill(entireProcessTree: true);
                break;
            }
        }
        process.WaitForExit();
        try { Directory.Delete(userRoot, true); } catch (IOException) { }
        // No reading at all, as on a system without /proc, gives null instead of a peak of 0 MB.
        return peakKb == 0 ? null : new Result(peakKb / 1024.0, process.ExitCode, clock.Elapsed.TotalSeconds);
    }

    private static long HighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
