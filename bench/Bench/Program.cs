using System.Globalization;
using System.Text.Json;
using Cobble.Bench;
using Cobble.Logging;

// Frame-time benchmark: the engine drawing N boxes (one renderer each, and merged) against a raw
// Raylib-cs loop drawing the same boxes with the same shader, in one run on one machine.
var boxes = IntArg("--boxes", 1000);
var frames = IntArg("--frames", 600);
var warmup = IntArg("--warmup", 120);
var width = IntArg("--width", 1280);
var height = IntArg("--height", 720);
var outPath = StringArg("--out", Path.Combine("bench", "results", "boxes.json"));
Log.ConsoleEnabled = false;

Console.WriteLine($"boxes: {boxes}, frames: {frames} (+{warmup} warm-up), {width}x{height}, vsync off");
var raw = RawRaylibLoop.Run(boxes, width, height, warmup, frames);
var engine = EngineLoop.Run(boxes, merged: false, width, height, warmup, frames);
var merged = EngineLoop.Run(boxes, merged: true, width, height, warmup, frames);

var rows = new[]
{
    Row("raw Raylib-cs loop", raw, null, null, null, 0, boxes),
    Row("engine, one renderer per box", engine.Total, engine.Update, engine.Physics, engine.Render, engine.BytesPerFrame, engine.DrawCalls),
    Row("engine, merged static boxes", merged.Total, merged.Update, merged.Physics, merged.Render, merged.BytesPerFrame, merged.DrawCalls),
};
Console.WriteLine();
Console.WriteLine($"{"run",-32} {"median ms",10} {"p99 ms",8} {"update",8} {"physics",8} {"render",8} {"bytes/frame",12} {"draws",6} {"vs raw",7}");
foreach (var r in rows)
{
    Console.WriteLine($"{r.Name,-32} {r.MedianMs,10:0.000} {r.P99Ms,8:0.000} {Fmt(r.UpdateMedianMs),8} {Fmt(r.PhysicsMedianMs),8} {Fmt(r.RenderMedianMs),8} {r.BytesPerFrame,12:0} {r.DrawCalls,6} {r.MedianMs / rows[0].MedianMs,7:0.00}x");
}

// Start-up of the real game (built beside this runner by the project reference below).
var gameDll = Path.Combine(AppContext.BaseDirectory, "BusCity.dll");
var startupWindowed = StartupProbe.Run(gameDll, headless: false, runs: IntArg("--startup-runs", 3));
var startupHeadless = StartupProbe.Run(gameDll, headless: true, runs: IntArg("--startup-runs", 3));
Console.WriteLine();
Console.WriteLine($"{"start-up",-32} {"to menu ms",10} {"fixed waits ms",15} {"overhead ms",12}");
foreach (var (name, s) in new[] { ("window", startupWindowed), ("headless", startupHeadless) })
    Console.WriteLine(s == null ? $"{name,-32} (did not reach the menu)" : $"{name,-32} {s.ToMenuMs,10:0} {s.FixedWaitsMs,15:0} {s.OverheadMs,12:0}");

Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
File.WriteAllText(outPath, JsonSerializer.Serialize(new { boxes, frames, width, height, rows, startupWindowed, startupHeadless }, new JsonSerializerOptions { WriteIndented = true }));
Console.WriteLine();
Console.WriteLine($"written: {Path.GetFullPath(outPath)}");
return 0;

static BenchRow Row(string name, FrameSampler total, FrameSampler? update, FrameSampler? physics, FrameSampler? render, double bytes, int draws) =>
    new(name, total.Median, total.P99, update?.Median, update?.P99, physics?.Median, physics?.P99, render?.Median, render?.P99, bytes, draws);

static string Fmt(double? v) => v.HasValue ? v.Value.ToString("0.000", CultureInfo.InvariantCulture) : "-";

int IntArg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
}

string StringArg(string name, string fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

internal sealed record BenchRow(string Name, double MedianMs, double P99Ms, double? UpdateMedianMs, double? UpdateP99Ms, double? PhysicsMedianMs, double? PhysicsP99Ms, double? RenderMedianMs, double? RenderP99Ms, double BytesPerFrame, int DrawCalls);
