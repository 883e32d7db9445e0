using System.Diagnostics;

namespace Cobble.Bench;

/// <summary>Publishes the game executable (framework-dependent, this machine's runtime), with or without ReadyToRun code.</summary>
internal static class Publisher
{
    /// <summary>Returns the published executable's path, or null when the publish failed (its output goes to the console).</summary>
    public static string? Publish(bool readyToRun, string folder)
    {
        var root = RepoRoot();
        if (root == null) return null;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
                     $"-p:PublishReadyToRun={(readyToRun ? "true" : "false")}", "-o", folder, "-nologo", "-v", "q" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"publish (ReadyToRun {readyToRun}) failed:\n{output.Result}{errors.Result}");
            return null;
        }
        var exe = Path.Combine(folder, BusCity.Desktop.DesktopApp.AppName);
        return File.Exists(exe) ? exe : null;
    }

    /// <summary>The folder holding the solution, searched upwards from the working folder.</summary>
    public static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BusCity.sln"))) return dir.FullName;
        return null;
    }
}
