/*
 * Launches the built game through the dotnet host as a child process, so tests exercise the real
 * command line, exit code and output. Run builds the environment, gathers both output streams into
 * one text, and kills the process tree when the limit passes. ExecutablePath assumes the game was
 * built with the same configuration and target framework as the tests.
 */
using System.Diagnostics;
using System.Text;

namespace Cobble.EndToEnd.Support;

/// <summary>Runs the real game executable with a command line and collects what it printed.</summary>
internal static class GameProcess
{
    /// <summary>The built executable's entry assembly, next to this test's build output.</summary>
    public static string ExecutablePath
    {
        get
        {
            // tests/EndToEnd.Tests/bin/<Configuration>/net10.0 -> src/Desktop/bin/<Configuration>/net10.0
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var tfm = here.Name;
            var config = here.Parent!.Name;
            // Five parents up from the framework folder: configuration, bin, EndToEnd.Tests,
            // tests, then the repository.
            var repo = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(repo, "src", "Desktop", "bin", config, tfm, "BusCity.dll");
        }
    }

    public sealed record Result(int ExitCode, string Output, bool TimedOut);

    public static Result Run(IEnumerable<string> args, string? display, string userRoot, TimeSpan limit)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(ExecutablePath)!,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["COBBLE_USER_ROOT"] = userRoot;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The two streams raise their events on pool threads, possibly at once, and StringBuilder
        // is not thread-safe, hence the lock. A null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var done = p.WaitForExit(limit);
        if (!done) p.Kill(entireProcessTree: true);
        // The overload without a limit also waits until the redirected output has been read to its
        // end, so the last lines are not lost.
        p.WaitForExit();
        lock (output) return new Result(done ? p.ExitCode : -1, output.ToString(), !done);
    }
}
