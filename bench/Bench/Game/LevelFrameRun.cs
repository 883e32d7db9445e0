using Cobble.Bench.Replay;
using Cobble.Platform.Raylib;

namespace Cobble.Bench.Game;

/// <summary>
/// Frame time of a level in a real window: the game plays it with the autopilot on the real clock, each
/// frame's update, physics and drawing time is sampled after a warm-up, and every sampled frame's drawing
/// calls are recorded and drawn again at once by <see cref="RawReplayer"/> in the same window, without the
/// engine: engine frame, raw frame, engine frame, raw frame... so both see the same window, driver state and load.
/// </summary>
internal static class LevelFrameRun
{
    public sealed record Result(
        FrameSampler Total, FrameSampler Update, FrameSampler Physics, FrameSampler Render,
        double BytesPerFrame, int AllocatingFrames, double DrawCalls, double Culled, double LoadMs, int Restarts,
        RecordingGraphicsDevice Recording, CullFigures Culling, FrameSampler Raw, double RawTriangles, FrameSampler TrianglesByFrame,
        IReadOnlyList<(string Site, long Bytes, int Times)> AllocatingSites);

    /// <summary>Per frame on average: renderers and triangles left after each culling test in turn.</summary>
    public sealed record CullFigures(
        double Renderers, double AfterView, double AfterDistance, double AfterSize, double Drawn,
        double Triangles, double TrianglesAfterView, double TrianglesAfterDistance, double TrianglesAfterSize, double TrianglesAfterOcclusion,
        double TrianglesSent, double LowDetail, double OccluderFaces);

    public static Result Run(int level, int width, int height, int msaa, int warmup, int frames, string? assets, TextWriter? drawnList = null)
    {
        var drawnByName = new Dictionary<string, (double Triangles, int Samples)>();
        var all = new List<Cobble.Rendering.MeshRenderer>();
        var samples = 0;
        var window = new RaylibGraphicsDevice(width, height, "level bench", fullscreen: false, resizable: false, msaa, vsync: false);
        var recorder = new RecordingGraphicsDevice(window);
        using var rig = new GameRig(recorder, assets);
        // In a window the first frame also uploads every mesh.
        var loadMs = rig.LoadLevel(level) ?? throw new InvalidOperationException($"{GameRig.LevelName(level)} did not load");

        var total = new FrameSampler(frames);
        var update = new FrameSampler(frames);
        var physics = new FrameSampler(frames);
        var render = new FrameSampler(frames);
        var raw = new FrameSampler(frames);
        var trianglesByFrame = new FrameSampler(frames);
        using var replayer = new RawReplayer(recorder);
        // Names what allocates in the measured frames (component hook or engine stage); its own cost is a few microseconds a frame.
        var tracker = new Cobble.AllocationTracker();
        long allocated = 0, draws = 0, culled = 0;
        var sums = new double[13];
        var restarts = 0;
        var allocating = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            if (rig.Finished)
            {
                // The level ended (complete or not): play it again so the frames stay frames of driving.
                rig.LoadLevel(level);
                restarts++;
            }
            // The raw loop draws every frame too (warm-up included, so its driver state settles as the engine's does).
            recorder.Recording = true;
            rig.Engine.Allocations = f >= warmup ? tracker : null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frame();
            var after = GC.GetAllocatedBytesForCurrentThread();
            replayer.SyncResources();
            var rawMs = recorder.FrameCount > 0 ? replayer.DrawFrame(recorder.FrameCount - 1) : 0;
            recorder.Reset();
            if (f < warmup) continue;
            raw.Add(rawMs);
            trianglesByFrame.Add(rig.Engine.Rendering.Stats.Triangles);
            allocated += after - before;
            if (after > before) allocating++;
            var t = rig.Engine.LastFrame;
            total.Add(t.TotalMs);
            update.Add(t.UpdateMs);
            physics.Add(t.PhysicsMs);
            render.Add(t.RenderMs);
            draws += rig.Engine.Rendering.Stats.DrawCalls;
            culled += rig.Engine.Rendering.Stats.Culled;
            var st = rig.Engine.Rendering.Stats;
            if (drawnList != null && f % 30 == 0)
            {
                // What the drawn triangles are, by renderer name without its digits (bench only; allocates).
                samples++;
                all.Clear();
                rig.Engine.FindAll(all);
                foreach (var r in all)
                {
                    if (r.LastCull != Cobble.Rendering.CullStage.Drawn || r.LastCullFrame != rig.Engine.Rendering.FrameNumber || r.Mesh == null) continue;
                    var name = new string(r.Owner.Name.Where(ch => !char.IsDigit(ch)).ToArray());
                    // Drawn in its low-detail (far) version: listed apart, so what the cheaper versions cost shows.
                    if (r.LowDetailMesh != null && r.LastDrawnTriangles == r.LowDetailMesh.TriangleCount && r.LastDrawnTriangles != r.Mesh.TriangleCount) name += " (low detail)";
                    drawnByName.TryGetValue(name, out var e);
                    drawnByName[name] = (e.Triangles + r.LastDrawnTriangles, e.Samples + 1);
                }
            }
            sums[0] += st.Renderers;
            sums[1] += st.Renderers - st.CulledByView;
            sums[2] += st.Renderers - st.CulledByView - st.CulledByDistance;
            sums[3] += st.Renderers - st.CulledByView - st.CulledByDistance - st.CulledBySize;
            sums[4] += st.DrawCalls;
            sums[5] += st.TrianglesConsidered;
            sums[6] += st.TrianglesAfterView;
            sums[7] += st.TrianglesAfterDistance;
            sums[8] += st.TrianglesAfterSize;
            sums[9] += st.TrianglesAfterOcclusion;
            sums[10] += st.Triangles;
            sums[11] += st.LowDetail;
            sums[12] += st.OccluderFaces;
        }
        recorder.Recording = false;
        if (drawnList != null)
            foreach (var (name, e) in drawnByName.OrderByDescending(kv => kv.Value.Triangles).Take(25))
                drawnList.WriteLine($"  drawn: {e.Triangles / Math.Max(1, samples),8:0} triangles a frame in {e.Samples / (double)Math.Max(1, samples),6:0.0} x '{name}'");
        var m = sums.Select(v => v / frames).ToArray();
        var figures = new CullFigures(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12]);
        return new Result(total, update, physics, render, allocated / (double)frames, allocating, draws / (double)frames, culled / (double)frames, loadMs, restarts, recorder, figures,
            raw, m[10], trianglesByFrame, tracker.Top(5));
    }
}
