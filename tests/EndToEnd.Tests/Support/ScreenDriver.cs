using System.Diagnostics;
using System.Text;

namespace Cobble.EndToEnd.Support;

/// <summary>
/// A person at the virtual screen: clicks, taps and holds keys with xdotool and photographs the whole screen
/// with imagemagick's import, so what is checked is what a player would see.
/// </summary>
internal sealed class ScreenDriver(string display, string folder)
{
    /// <summary>Why the tools are missing, or null when both are there.</summary>
    public static string? Missing()
    {
        var missing = new List<string>();
        if (!OnPath("xdotool")) missing.Add("xdotool");
        if (!OnPath("import")) missing.Add("imagemagick");
        return missing.Count == 0 ? null : $"{string.Join(" and ", missing)} not installed (apt-get install xdotool imagemagick)";
    }

    /// <summary>A click with the button held 0.1 s, as a person's.</summary>
    public void Click(int x, int y) => Tool("xdotool", "mousemove", $"{x}", $"{y}", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>A click whose press and release arrive together, within one frame.</summary>
    public void InstantClick(int x, int y) => Tool("xdotool", "mousemove", $"{x}", $"{y}", "click", "1");

    /// <summary>A key pressed and let go at once, within one frame.</summary>
    public void InstantKey(string key) => Tool("xdotool", "key", key);

    /// <summary>A key tapped as a person does, held 0.1 s.</summary>
    public void Tap(string key) => Hold(key, 0.1);

    public void Hold(string key, double seconds) => Tool("xdotool", "keydown", key, "sleep", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "keyup", key);

    public Screenshot Shoot(string name)
    {
        var path = Path.Combine(folder, name + ".png");
        Tool("import", "-window", "root", path);
        return Screenshot.Load(path);
    }

    private void Tool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        if (!p.WaitForExit(30_000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    private static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, exe)));
}

/// <summary>The game started in the background; its output is collected while the test drives it.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public RunningGame(IEnumerable<string> args, string display, string userRoot, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(GameProcess.ExecutablePath)!,
        };
        psi.ArgumentList.Add(GameProcess.ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["COBBLE_USER_ROOT"] = userRoot;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the game has printed <paramref name="text"/>; false when it did not within the limit.</summary>
    public bool WaitFor(string text, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
