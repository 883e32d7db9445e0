using System.Diagnostics;
using Cobble;

namespace BusCity.Testing;

/// <summary>
/// Frames for tests that wait on something outside the engine (a real server, the thread pool). Each frame
/// moves the engine's clock as far as real time moved since the last one (at least 1 ms, at most 0.1 s), so
/// time limits on that clock see a slow reply as slow, never slower than it was: a loaded machine does not
/// turn an answer into a time-out. Tests of the limits themselves step the clock instead.
/// </summary>
public static class RealTimeFrames
{
    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public static void Until(Engine engine, Func<bool> condition, double seconds = 15, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException(what ?? $"condition not met within {seconds} s");
            Thread.Sleep(1);
            var now = watch.Elapsed;
            engine.StepFrame((float)Math.Clamp((now - last).TotalSeconds, 0.001, 0.1));
            last = now;
        }
    }
}
