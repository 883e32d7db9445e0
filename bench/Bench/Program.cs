using System.Globalization;
using System.Text.Json;
using Cobble.Bench;
using Cobble.Bench.Game;
using Cobble.Logging;

// One run measures everything and prints one table (Markdown) and writes JSON; --soak-minutes runs the soak instead.
var a = new BenchArgs(args);
Log.ConsoleEnabled = false;
// Information lines are dropped before they are formatted, as the shipped game drops the engine's after the menu
// (a level started straight from the command line would otherwise format a debug line per walking passenger per
// step); warnings and errors still reach the soak's counter.
Log.MinimumLevel = LogLevel.Warning;
var assets = a.String("--assets");
var json = new JsonSerializerOptions { WriteIndented = true };
var inv = CultureInfo.InvariantCulture;

if (a.Has("--soak-minutes"))
{
    var minutes = a.Double("--soak-minutes", 30);
    var levels = a.Levels("--levels", [.. Enumerable.Range(1, TesselGame.GameContent.LevelCount)]);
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

if (a.Has("--mix"))
{
    // One level headless with its sound mixed offline: the mix's cost and allocations, the longest hole, a WAV.
    var which = a.Int("--level", 1);
    var mix = MixRun.Run(which, assets, a.String("--mix-wav"));
    Console.WriteLine($"Level {which} mixed offline: {mix.MixedSeconds:0.0} s of sound for {mix.GameSeconds:0.0} s of game ({mix.Outcome}); " +
        $"mixing {mix.MixMsPerFrame:0.000} ms of a {mix.FrameMsPerFrame:0.000} ms frame, {mix.SteadyMixBytes} B allocated by the mix in steady frames; " +
        $"longest run below -60 dBFS after the first second: {mix.LongestSilenceMs:0.0} ms at {mix.LongestSilenceAt:0.000} s" +
        (mix.Wav != null ? $"; written to {mix.Wav}" : ""));
    return 0;
}

if (a.Has("--alloc-types"))
{
    // Plays the level headless a few times and names the sites (component type and hook, or engine stage) and
    // the types its steady frames allocate.
    using var listener = new AllocationTypes();
    using var rig = new GameRig(null, assets);
    var tracker = new Cobble.AllocationTracker();
    var which = a.Int("--level", TesselGame.GameContent.LevelCount);
    for (var round = 0; round < a.Int("--rounds", 4); round++)
    {
        rig.LoadLevel(which);
        for (var f = 0; !rig.Finished; f++)
        {
            listener.Counting = f > HeadlessRun.SettleFrames;
            rig.Engine.Allocations = f > HeadlessRun.SettleFrames ? tracker : null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 0 && listener.Counting && bytes > 0 && a.Has("--frames-list")) Console.WriteLine($"  frame {f} at {rig.Engine.Time.GameTime:0.00} s: {bytes} B");
        }
        listener.Counting = false;
        rig.Engine.Allocations = null;
    }
    foreach (var (site, bytes, times) in tracker.Top(30)) Console.WriteLine($"{bytes,9} B in {times,5} frames: {site}");
    foreach (var (type, samples) in listener.Top(20)) Console.WriteLine($"{samples,5} x {type}");
    return 0;
}

if (a.Has("--reload-window"))
{
    // Loads a level again and again in a window with a few frames each: resident memory shows whether a level's
    // meshes leave the graphics memory with the level.
    var which = a.Int("--level", TesselGame.GameContent.LevelCount);
    using var rig = new GameRig(new Cobble.Platform.Raylib.RaylibGraphicsDevice(1280, 720, "reload", false, false, 0, false), assets);
    for (var i = 1; i <= a.Int("--reload-window", 10); i++)
    {
        rig.LoadLevel(which);
        for (var f = 0; f < 5; f++) rig.Frame();
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine($"load {i,3}: working set {Environment.WorkingSet / 1048576.0,6:0} MB, managed {GC.GetTotalMemory(true) / 1048576.0,5:0.0} MB");
    }
    return 0;
}

if (a.Has("--frames-only"))
{
    // Only the window frame run of one level, without and with MSAA (quick to repeat while working on drawing).
    var which = a.Int("--level", 15);
    var t = new Table();
    foreach (var msaa in new[] { 0, 4 })
    {
        var run = LevelFrameRun.Run(which, a.Int("--width", 1280), a.Int("--height", 720), msaa, a.Int("--warmup", 200), a.Int("--frames", 600), assets,
            a.Has("--list-drawn") && msaa == 0 ? Console.Out : null);
        var cf = run.Culling;
        t.Add($"Level {which} frame, {(msaa == 0 ? "no MSAA" : "4x MSAA")}", $"{Table.Ms(run.Total.Median)} ({1000 / run.Total.Median:0} fps)", $"p99 {Table.Ms(run.Total.P99)}; render {Table.Ms(run.Render.Median)}; {run.BytesPerFrame:0.0} B a frame");
        foreach (var (site, bytes, times) in run.AllocatingSites) t.Add("  allocates", $"{bytes} B in {times} frames", site);
        t.Add("  raw, same frames, interleaved", Table.Ms(run.Raw.Median), $"engine / raw {run.Total.Median / run.Raw.Median:0.00}x");
        t.Add("  renderers: all / in view / in reach / not tiny / drawn", $"{cf.Renderers:0} / {cf.AfterView:0} / {cf.AfterDistance:0} / {cf.AfterSize:0} / {cf.Drawn:0}", $"{cf.LowDetail:0} low detail; {cf.OccluderFaces:0} occluder faces");
        t.Add("  triangles: all / in view / in reach / not tiny / not hidden / sent", $"{cf.Triangles / 1000:0.0}k / {cf.TrianglesAfterView / 1000:0.0}k / {cf.TrianglesAfterDistance / 1000:0.0}k / {cf.TrianglesAfterSize / 1000:0.0}k / {cf.TrianglesAfterOcclusion / 1000:0.0}k / {cf.TrianglesSent / 1000:0.0}k", "");
    }
    t.Print(Console.Out);
    return 0;
}

if (a.Has("--headless"))
{
    // Only the headless play of one level (quick to repeat while working on simulation speed).
    var which = a.Int("--level", TesselGame.GameContent.LevelCount);
    var quick = HeadlessRun.Run(which, assets, loads: 1);
    Console.WriteLine($"Level {which} headless: {quick.TimesRealTime:0}x real time ({quick.GameSeconds:0} s of game in {quick.WallSeconds:0.00} s, {quick.Outcome}); first play {quick.FirstPlayTimesRealTime:0}x; "
        + $"frame {Table.Ms(quick.Total.Median)}, update {Table.Ms(quick.Update.Median)}, physics {Table.Ms(quick.Physics.Median)}; {quick.BytesPerFrame:0.0} B a frame, "
        + $"{quick.AllocatingFrames} of {quick.Frames - HeadlessRun.SettleFrames} frames allocate, at most {quick.MostBytesInAFrame} B{Sites(quick.AllocatingSites)}");
    return quick.BytesPerFrame == 0 ? 0 : 1;
}

var width = a.Int("--width", 1280);
var height = a.Int("--height", 720);
var warmup = a.Int("--warmup", 300);
var frames = a.Int("--frames", 1200);
var table = new Table();
var report = new Dictionary<string, object?>();

// 1. The densest level, by what it draws and simulates (or the one asked for).
var counts = LevelDensity.Measure(a.Levels("--levels", [.. Enumerable.Range(1, TesselGame.GameContent.LevelCount)]), assets, a.Has("--list-meshes") ? Console.Out : null);
if (a.Has("--list-meshes"))
{
    foreach (var c in counts) Console.WriteLine($"level {c.Level}: loaded in {c.FirstLoadMs:0.0} ms");
    return 0;
}
report["levels"] = counts;
var level = a.Int("--level", LevelDensity.Densest(counts));
var dense = counts.Find(c => c.Level == level);
Console.WriteLine($"level {level}: {dense?.Triangles} triangles in {dense?.Renderers} renderers, {dense?.Bodies} bodies, {dense?.TrafficCars} traffic cars; {width}x{height}, vsync off, {frames} frames after {warmup}");

// The engine on the box grid first (calibrates this machine against the reference figures); the native window
// keeps its configuration flags from one window to the next, so the runs without MSAA come before those with it.
var boxes = a.Int("--boxes", 1000);
if (boxes > 0)
{
    // Like with like: the engine's renderer per box against the raw loop's draw call per box; the merged grid beside.
    // The engine's window opens first: the raw loop's own first window in a process did not get a display.
    var separateBoxes = EngineLoop.Run(boxes, merged: false, width, height, 120, 600);
    var rawBoxes = RawRaylibLoop.Run(boxes, width, height, 120, 600);
    var mergedBoxes = EngineLoop.Run(boxes, merged: true, width, height, 120, 600);
    table.Add($"{boxes} boxes, engine, one renderer per box", Table.Ms(separateBoxes.Total.Median), $"{separateBoxes.DrawCalls} draws; raw loop, one call per box: {Table.Ms(rawBoxes.Median)} ({separateBoxes.Total.Median / rawBoxes.Median:0.00}x); engine with the boxes merged: {Table.Ms(mergedBoxes.Total.Median)} in {mergedBoxes.DrawCalls} draws");
    report["boxes"] = new { boxes, raw = Stats(rawBoxes), separate = Stats(separateBoxes.Total), merged = Stats(mergedBoxes.Total), mergedBoxes.DrawCalls };
}

// 2. Which level sends the most triangles from the street: a short drive of every level in a window.
var survey = new List<(int Level, double Sent)>();
if (!a.Has("--no-survey"))
{
    var stages = new List<(int Level, LevelFrameRun.CullFigures Figures)>();
    foreach (var n in a.Levels("--levels", [.. Enumerable.Range(1, TesselGame.GameContent.LevelCount)]))
    {
        var figures = LevelFrameRun.Run(n, width, height, 0, 60, a.Int("--survey-frames", 240), assets).Culling;
        stages.Add((n, figures));
        survey.Add((n, figures.TrianglesSent));
    }
    report["survey"] = stages.Select(v => new { level = v.Level, culling = v.Figures }).ToList();
    table.Add("triangles sent a frame, the first seconds of every level", survey.Count == 0 ? "-" : $"{survey.Max(v => v.Sent) / 1000:0.0}k (Level {survey.MaxBy(v => v.Sent).Level})",
        string.Join(" ", survey.Select(v => $"{v.Level}:{v.Sent / 1000:0.0}k")));
    foreach (var (n, cf) in stages)
        table.Add($"  Level {n}: triangles all / in view / in reach / not tiny / not hidden / sent; draws",
            $"{cf.Triangles / 1000:0.0}k / {cf.TrianglesAfterView / 1000:0.0}k / {cf.TrianglesAfterDistance / 1000:0.0}k / {cf.TrianglesAfterSize / 1000:0.0}k / {cf.TrianglesAfterOcclusion / 1000:0.0}k / {cf.TrianglesSent / 1000:0.0}k",
            $"renderers {cf.Renderers:0} / {cf.AfterView:0} / {cf.AfterDistance:0} / {cf.AfterSize:0} / {cf.Drawn:0} drawn, {cf.LowDetail:0} in a cheaper version");
}
var drawsMost = survey.Count == 0 ? level : survey.MaxBy(v => v.Sent).Level;
int[] windowLevels = drawsMost == level ? [level] : [level, drawsMost];

// 3. Their frame time in a window, autopilot driving, against the raw loop drawing the recorded frames. The
// runs without MSAA come first (the window keeps its configuration flags from one window to the next).
var chart = new List<FrameChart.Series>();
foreach (var msaa in new[] { 0, 4 })
foreach (var windowLevel in windowLevels)
{
    var run = LevelFrameRun.Run(windowLevel, width, height, msaa, warmup, frames, assets);
    var raw = (Frames: run.Raw, Triangles: (long)run.RawTriangles);
    var fpsTarget = msaa == 0 ? 120 : 60;
    var label = msaa == 0 ? "no MSAA" : "4x MSAA";
    var ratio = run.Total.Median / raw.Frames.Median;
    table.Add($"Level {windowLevel} frame, {label}", $"{Table.Ms(run.Total.Median)} ({1000 / run.Total.Median:0} fps)", $"p99 {Table.Ms(run.Total.P99)}", $">= {fpsTarget} fps", 1000 / run.Total.Median >= fpsTarget);
    table.Add("  update", Table.Ms(run.Update.Median), $"p99 {Table.Ms(run.Update.P99)}");
    table.Add("  physics", Table.Ms(run.Physics.Median), $"p99 {Table.Ms(run.Physics.P99)}");
    table.Add("  render (incl. swap)", Table.Ms(run.Render.Median), $"p99 {Table.Ms(run.Render.P99)}; {run.DrawCalls:0} draws, {raw.Triangles / 1000.0:0}k triangles, {run.Culled:0} culled");
    var cf = run.Culling;
    table.Add("  renderers: all / in view / in reach / not tiny / drawn", $"{cf.Renderers:0} / {cf.AfterView:0} / {cf.AfterDistance:0} / {cf.AfterSize:0} / {cf.Drawn:0}", $"{cf.LowDetail:0} of them low detail; {cf.OccluderFaces:0} occluder faces");
    table.Add("  triangles: all / in view / in reach / not tiny / not hidden / sent", $"{cf.Triangles / 1000:0.0}k / {cf.TrianglesAfterView / 1000:0.0}k / {cf.TrianglesAfterDistance / 1000:0.0}k / {cf.TrianglesAfterSize / 1000:0.0}k / {cf.TrianglesAfterOcclusion / 1000:0.0}k / {cf.TrianglesSent / 1000:0.0}k", "sent: after the low-detail swap");
    table.Add("  raw Raylib-cs, same frames", Table.Ms(raw.Frames.Median), $"p99 {Table.Ms(raw.Frames.P99)}; drawn right after each engine frame in the same window");
    table.Add("  engine / raw", ratio.ToString("0.00x", inv), "", "<= 1.10x", ratio <= 1.10);
    report[$"frame_level{windowLevel}_msaa{msaa}"] = new
    {
        level = windowLevel, msaa, engine = Stats(run.Total), update = Stats(run.Update), physics = Stats(run.Physics), render = Stats(run.Render), raw = Stats(raw.Frames),
        ratio, run.DrawCalls, run.Culled, raw.Triangles, culling = run.Culling, run.BytesPerFrame, run.AllocatingFrames, run.LoadMs, run.Restarts, recordingOverflowed = run.Recording.Overflowed,
    };
    if (windowLevel == level) chart.Add(new FrameChart.Series(label, msaa == 0 ? "#2f7fd1" : "#e07b39", [.. run.TrianglesByFrame.Values], [.. run.Total.Values]));
    if (msaa == 0)
    {
        table.Add($"Level {windowLevel} bytes allocated per frame (window)", run.BytesPerFrame.ToString("0.0", inv), $"while the autopilot drives; {run.AllocatingFrames} of {frames} frames allocate{Sites(run.AllocatingSites)}", "0", run.BytesPerFrame == 0);
        table.Add($"Level {windowLevel} load in a window", Table.Ms(run.LoadMs), "to the end of the first frame, with the mesh uploads");
    }
}

var chartPath = a.String("--chart") ?? Path.Combine("bench", "results", "frame-vs-triangles.svg");
FrameChart.Write(chartPath, $"Level {level}, {width}x{height}, software GL: frame time against triangles sent", chart);
Console.WriteLine($"written: {Path.GetFullPath(chartPath)}");

// 4. Headless simulation speed and load time.
var sim = HeadlessRun.Run(level, assets, loads: 5);
report["headless"] = new { level, sim.GameSeconds, sim.WallSeconds, sim.TimesRealTime, sim.Frames, frame = Stats(sim.Total), update = Stats(sim.Update), physics = Stats(sim.Physics), sim.BytesPerFrame, sim.AllocatingFrames, sim.MostBytesInAFrame, sim.Outcome, sim.ColdLoadMs, sim.WarmLoadMs, sim.FirstPlayTimesRealTime };
table.Add($"Level {level} headless simulation", $"{sim.TimesRealTime:0}x real time", $"second play: {sim.GameSeconds:0} s of game in {sim.WallSeconds:0.00} s ({sim.Outcome}); first play {sim.FirstPlayTimesRealTime:0}x; frame {Table.Ms(sim.Total.Median)}, physics {Table.Ms(sim.Physics.Median)}", ">= 100x", sim.TimesRealTime >= 100);
table.Add($"Level {level} bytes allocated per frame (headless)", sim.BytesPerFrame.ToString("0.0", inv), $"{sim.AllocatingFrames} of {sim.Frames - HeadlessRun.SettleFrames} frames allocate, at most {sim.MostBytesInAFrame} B{Sites(sim.AllocatingSites)}", "0", sim.BytesPerFrame == 0);
table.Add($"Level {level} load, headless, in this process", Table.Ms(sim.WarmLoadMs), $"to the end of its first frame, median of 5 later loads; its first load in the process {Table.Ms(dense?.FirstLoadMs ?? sim.ColdLoadMs)}");

// 5. The real command, each level in a fresh process: headless autopilot speed, and the first level's first frame.
var beside = Path.Combine(AppContext.BaseDirectory, "BusCity.dll");
var commandLevels = a.Levels("--command-levels", [.. Enumerable.Range(1, 15)]);
AddCommandRows("build (dotnet BusCity.dll)", beside);

// 6. Start-up of the real game, as built beside this runner and published with and without ReadyToRun.
var runs = a.Int("--startup-runs", 5);
var besideStartup = StartupProbe.Run(beside, headless: false, runs);
AddStartup("start-up, build (dotnet BusCity.dll)", besideStartup);
report["startup_build"] = besideStartup;
if (!a.Has("--no-publish"))
{
    var pubRoot = Path.Combine(Path.GetTempPath(), "bench-publish-" + Environment.ProcessId);
    foreach (var r2r in new[] { false, true })
    {
        var exe = Publisher.Publish(r2r, Path.Combine(pubRoot, r2r ? "r2r" : "jit"));
        var s = exe == null ? null : StartupProbe.Run(exe, headless: false, runs);
        AddStartup($"start-up, published{(r2r ? ", ReadyToRun" : "")}", s);
        report[r2r ? "startup_published_r2r" : "startup_published"] = s;
        if (r2r && exe != null) AddCommandRows("published, ReadyToRun", exe);
    }
    try { Directory.Delete(pubRoot, true); } catch (IOException) { }
}

// 7. Peak memory of the real game driving the level in a window.
var game = a.String("--game") ?? Path.Combine(AppContext.BaseDirectory, "BusCity.dll");
var peak = PeakMemoryProbe.Run(game, level, a.Double("--memory-seconds", 20), msaa: 4);
report["peak_memory"] = peak;
table.Add($"peak memory, Level {level} with 4x MSAA", peak == null ? "-" : $"{peak.PeakResidentMb:0} MB", "resident high-water mark of the game process", "< 300 MB", peak?.PeakResidentMb < 300);

Console.WriteLine();
table.Print(Console.Out);
report["table"] = table.Rows;
Console.WriteLine();
Write(a.String("--out") ?? Path.Combine("bench", "results", "bench.json"), report);
return 0;

void AddStartup(string name, StartupProbe.Result? s) =>
    table.Add(name, s == null ? "(did not reach the menu)" : $"{s.OverheadMs:0} ms", s == null ? "" : $"menu at {s.ToMenuMs:0} ms minus {s.FixedWaitsMs:0} ms of splash and notice", "< 800 ms", s?.OverheadMs < 800);

// One row per executable for the headless autopilot of every level, and one for the first level's first frame in a window.
void AddCommandRows(string name, string exe)
{
    var results = new List<CommandProbe.HeadlessLevel>();
    foreach (var n in commandLevels)
        if (CommandProbe.Headless(exe, n) is { } r) results.Add(r);
    report[$"command_headless_{name}"] = results;
    if (results.Count == 0)
    {
        table.Add($"headless autopilot, every level, {name}", "(did not run)", "", ">= 100x", false);
        return;
    }
    var slowest = results.MinBy(r => r.TimesRealTime)!;
    var missing = commandLevels.Length - results.Count;
    table.Add($"headless autopilot, every level, {name}", $"{slowest.TimesRealTime:0}x (Level {slowest.Level}) .. {results.Max(r => r.TimesRealTime):0}x",
        $"`--headless --level N --autopilot`, each in a fresh process, from the level's first frame to its end; all: {string.Join(" ", results.Select(r => $"{r.Level}:{r.TimesRealTime:0}"))}{(missing > 0 ? $"; {missing} did not report" : "")}",
        ">= 100x", missing == 0 && slowest.TimesRealTime >= 100);
    // One player's starts, one after another: the first on this machine, then later ones that find the start-up
    // compile profile the one before left.
    var player = Path.Combine(Path.GetTempPath(), "bench-player-" + Guid.NewGuid().ToString("N"));
    var first = CommandProbe.FirstLevelInWindow(exe, level, player);
    var later = new List<double>();
    for (var i = 0; i < 3; i++)
        if (CommandProbe.FirstLevelInWindow(exe, level, player) is { } ms) later.Add(ms);
    try { Directory.Delete(player, true); } catch (IOException) { }
    later.Sort();
    report[$"command_first_frame_{name}"] = new { first_start = first, later_starts = later };
    table.Add($"first level of a process to its first frame, window, {name}, first start", first is { } f ? Table.Ms(f) : "-",
        $"`--level {level}`, from the start of its load to the end of its first drawn frame, the first start on this machine",
        "< 300 ms", first < 300);
    table.Add($"first level of a process to its first frame, window, {name}, later starts", later.Count == 0 ? "-" : Table.Ms(later[later.Count / 2]),
        $"the same, median of {later.Count} later starts with the start-up compile profile of the one before ({string.Join(", ", later.Select(l => l.ToString("0", inv)))})",
        "< 300 ms", later.Count > 0 && later[later.Count / 2] < 300);
}

static string Sites(IReadOnlyList<(string Site, long Bytes, int Times)> sites) =>
    sites.Count == 0 ? "" : "; by site: " + string.Join(", ", sites.Select(s => $"{s.Site} {s.Bytes} B in {s.Times} frames"));

static object Stats(FrameSampler s) => new { median = s.Median, p99 = s.P99, mean = s.Mean };

void Write(string path, object value)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    File.WriteAllText(path, JsonSerializer.Serialize(value, json));
    Console.WriteLine($"written: {Path.GetFullPath(path)}");
}
