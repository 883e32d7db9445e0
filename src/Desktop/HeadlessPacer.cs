using System.Diagnostics;

namespace BusCity.Desktop;

/// <summary>
/// Holds a headless run to a steady frame rate; without a window there is no display to wait
/// for, and an unpaced loop would burn a core for nothing.
/// </summary>
internal sealed class HeadlessPacer(int framesPerSecond)
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly double _frame = 1.0 / framesPerSecond;
    private double _next;

    public void Wait()
    {
        _next += _frame;
        var ahead = _next - _watch.Elapsed.TotalSeconds;
        if (ahead < -0.25) _next = _watch.Elapsed.TotalSeconds; // fell behind: do not sprint to catch up
        else if (ahead > 0)
        {
#pragma warning disable RS0030 // the headless desktop loop sleeps on purpose; nothing else runs on this thread
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
#pragma warning restore RS0030
        }
    }
}
