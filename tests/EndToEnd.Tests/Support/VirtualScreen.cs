using System.Diagnostics;

namespace Cobble.EndToEnd.Support;

/// <summary>A private X display from Xvfb for one test; null when Xvfb cannot be started here.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _process;

    private VirtualScreen(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Why the last <see cref="TryStart"/> failed, for the skip message.</summary>
    public static string? LastError { get; private set; }

    public static VirtualScreen? TryStart(int width = 1280, int height = 720)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            LastError = "Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        // Xvfb picks a free display itself and writes its number to our pipe: tests running side by side (and
        // other programs' screens) can never end up sharing one display.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var n))
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen(p, $":{n}");
                Thread.Sleep(50);
            }
        }
        if (!p.HasExited) p.Kill();
        LastError = "Xvfb did not start";
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
