using System.Diagnostics;

namespace Cobble.EndToEnd.Support;

/// <summary>A person's clicks and key taps on a virtual screen, through xdotool (held 0.1 s, as a tap is).</summary>
internal sealed class XInput(string display)
{
    /// <summary>Null when xdotool is installed; otherwise why the test cannot act on the screen.</summary>
    public static string? Missing => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool") ? null : "xdotool is not installed (apt-get install xdotool)";

    public void Click(int x, int y) => Run("mousemove", $"{x}", $"{y}", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    public void Tap(string key) => Run("keydown", key, "sleep", "0.1", "keyup", key);

    private void Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }
}
