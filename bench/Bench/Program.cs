using System.Text.Json;
using Cobble.Bench;
using Cobble.Bench.Game;
using Cobble.Logging;

// One run measures everything and prints one table; --soak-minutes runs the soak instead.
var a = new BenchArgs(args);
Log.ConsoleEnabled = false;
var assets = a.String("--assets");
var json = new JsonSerializerOptions { WriteIndented = true };

if (a.Has("--soak-minutes"))
{
    var minutes = a.Double("--soak-minutes", 30);
    var levels = a.Levels("--levels", [.. Enumerable.Range(1, 15)]);
    Console.WriteLine($"soak: {minutes} min, levels {string.Join(",", levels)}, headless autopilot");
    var soak = SoakRun.Run(minutes, levels, assets, Console.Out);
    Console.WriteLine();
    Console.WriteLine($"played {soak.Levels} levels in {soak.Rounds} full rounds, {soak.GameHours:0.00} h of game time in {soak.Minutes:0.0} min");
    Console.WriteLine($"managed heap after GC: first round max {soak.FirstRoundManagedMb:0.0} MB, last round max {soak.LastRoundManagedMb:0.0} MB");
    Console.WriteLine($"working set: first round max {soak.FirstRoundWorkingSetMb:0.0} MB, last round max {soak.LastRoundWorkingSetMb:0.0} MB, peak {soak.PeakWorkingSetMb:0.0} MB");
    Console.WriteLine($"memory flat: {(soak.MemoryFlat ? "yes" : "NO")}");
    Console.WriteLine($"error log lines: {soak.ErrorLines} ({soak.ExceptionLines} with an exception), exceptions escaping the frame loop: {soak.EscapedExceptions}, warnings: {soak.Warnings}");
    foreach (var e in soak.FirstErrors) Console.WriteLine("  " + e);
    Write(a.String("--out") ?? Path.Combine("bench", "results", "soak.json"), soak);
    return soak.MemoryFlat && soak.ErrorLines == 0 && soak.EscapedExceptions == 0 ? 0 : 1;
}

return 0;

void Write(string path, object value)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    File.WriteAllText(path, JsonSerializer.Serialize(value, json));
    Console.WriteLine($"written: {Path.GetFullPath(path)}");
}
