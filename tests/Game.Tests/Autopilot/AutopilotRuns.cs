using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace TesselGame.Tests.Autopiloting;

/// <summary>
/// Runs the desktop executable with <c>--level N --autopilot --headless</c> for every shipped level, side by
/// side. Each run is a process of its own, so the levels' class-wide outcome never mixes; a headless
/// autopilot run steps a fixed clock as fast as it can. The runs take half the cores at a lowered priority,
/// so that tests beside them that wait on real time (requests with a time limit) are not starved. Level n
/// drives bus ((n - 1) mod the bus count) + 1, so every bus goes through several levels.
/// </summary>
public sealed class AutopilotRuns : IDisposable
{
    /// <summary>Real seconds one run may take before it counts as hung.</summary>
    public static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    /// <summary>The levels a first-time player has to be able to finish: the novice drives them with the first bus.</summary>
    public const int NoviceLevels = 5;

    private readonly Dictionary<int, Task<Result>> m_Runs = [];
    private readonly Dictionary<int, Task<Result>> m_NoviceRuns = [];
    private readonly SemaphoreSlim m_Slots = new(Math.Max(2, Environment.ProcessorCount / 2));

    public AutopilotRuns()
    {
        for (var level = 1; level <= City.ShippedLevels.Count; level++)
        {
            var n = level;
            m_Runs[n] = RunLimited(n, BusFor(n));
        }
        for (var level = 1; level <= NoviceLevels; level++) m_NoviceRuns[level] = RunLimited(level, 1, "novice");
    }

    /// <summary>How one run ended: exit code, the game seconds driven, the level timer at the start and at the end.</summary>
    public sealed record Result(int ExitCode, string Line, float Driven, int TimerLeft, int Timer, string Output);

    public static int BusFor(int level) => (level - 1) % GameContent.BusCount + 1;

    public Task<Result> Of(int level) => m_Runs[level];

    /// <summary>The run of level 1 .. <see cref="NoviceLevels"/> by the first-time player's driving.</summary>
    public Task<Result> NoviceOf(int level) => m_NoviceRuns[level];

    private async Task<Result> RunLimited(int level, int bus, string driver = "expert")
    {
        await m_Slots.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Run(["--level", level.ToString(CultureInfo.InvariantCulture), "--bus", bus.ToString(CultureInfo.InvariantCulture), "--autopilot", "--driver", driver, "--headless"]);
        }
        finally
        {
            m_Slots.Release();
        }
    }

    // The last console line: "autopilot: level complete, 52.8 s driven, 48 s left of 100 s (exit 0)".
    private static readonly Regex Ending = new(@"^autopilot: (?<why>.*?)(, (?<driven>[\d.]+) s driven, (?<left>\d+) s left of (?<timer>\d+) s)? \(exit (?<code>\d+)\)$", RegexOptions.Multiline);

    // Waits without holding a pool thread: tests beside these need the pool for their requests' replies.
    private static async Task<Result> Run(IEnumerable<string> args)
    {
        var userRoot = Directory.CreateTempSubdirectory("tessel-autopilot-").FullName;
        try
        {
            var exe = ExecutablePath;
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.GetDirectoryName(exe)!,
            };
            psi.ArgumentList.Add(exe);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["COBBLE_USER_ROOT"] = userRoot;
            psi.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
            var output = new StringBuilder();
            using var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            p.Start();
            try
            {
                p.PriorityClass = ProcessPriorityClass.BelowNormal;
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                // Runs at the normal priority where lowering it is not allowed.
            }
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var done = true;
            using (var limit = new CancellationTokenSource(RunLimit))
            {
                try
                {
                    await p.WaitForExitAsync(limit.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    done = false;
                }
            }
            if (!done) p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync().ConfigureAwait(false);
            string text;
            lock (output) text = output.ToString();
            var m = Ending.Match(text);
            if (!done || !m.Success) return new Result(done ? p.ExitCode : -1, done ? "no ending line" : $"still running after {RunLimit.TotalSeconds} s", 0f, -1, -1, text);
            return new Result(
                p.ExitCode,
                m.Value,
                m.Groups["driven"].Success ? float.Parse(m.Groups["driven"].Value, CultureInfo.InvariantCulture) : 0f,
                m.Groups["left"].Success ? int.Parse(m.Groups["left"].Value, CultureInfo.InvariantCulture) : -1,
                m.Groups["timer"].Success ? int.Parse(m.Groups["timer"].Value, CultureInfo.InvariantCulture) : -1,
                text);
        }
        finally
        {
            try
            {
                Directory.Delete(userRoot, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's clean-up of temporary files.
            }
        }
    }

    /// <summary>The built executable: tests/Game.Tests/bin/&lt;Configuration&gt;/&lt;tfm&gt; -> src/Desktop/bin/&lt;Configuration&gt;/&lt;tfm&gt;/BusCity.dll.</summary>
    private static string ExecutablePath
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var tfm = here.Name;
            var config = here.Parent!.Name;
            var repo = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(repo, "src", "Desktop", "bin", config, tfm, "BusCity.dll");
        }
    }

    public void Dispose()
    {
        // A run still going when the class is done (a failed assertion elsewhere) is waited for, not left behind.
        Task.WaitAll([.. m_Runs.Values, .. m_NoviceRuns.Values], RunLimit + TimeSpan.FromSeconds(10));
        m_Slots.Dispose();
    }
}
