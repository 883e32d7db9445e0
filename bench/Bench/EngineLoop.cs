/*
 * Builds the box scene in a window without vsync, ticks the engine through the warm-up and then
 * the measured frames, and returns the samplers with the allocation average and a draw count.
 * Warm-up frames run in full but leave no sample.
 */
using Cobble.Platform.Raylib;

namespace Cobble.Bench;

/// <summary>Runs the box scene through the engine in a real window and samples each frame's cost.</summary>
internal static class EngineLoop
{
    public sealed record Result(FrameSampler Total, FrameSampler Update, FrameSampler Physics, FrameSampler Render, double BytesPerFrame, int DrawCalls);

    public static Result Run(int count, bool merged, int width, int height, int warmup, int frames)
    {
        using var engine = new Engine(new EngineOptions
        {
            Graphics = new RaylibGraphicsDevice(width, height, "engine bench", fullscreen: false, resizable: true, msaaSamples: 0, vsync: false),
        });
        BoxScene.Build(engine, count, merged);
        var total = new FrameSampler(frames);
        var update = new FrameSampler(frames);
        var physics = new FrameSampler(frames);
        var render = new FrameSampler(frames);
        long allocated = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            // Read right around the tick so the samplers' own work stays out of the figure;
            // allocations on other threads are not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Tick();
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (f < warmup) continue;
            allocated += after - before;
            var t = engine.LastFrame;
            total.Add(t.TotalMs);
            update.Add(t.UpdateMs);
            physics.Add(t.PhysicsMs);
            render.Add(t.RenderMs);
        }
        // The draw count is the one standing after the last tick, not an average, whereas the
        // bytes are averaged over the measured frames.
        return new Result(total, update, physics, render, allocated / (double)frames, engine.Rendering.Stats.DrawCalls);
    }
}
