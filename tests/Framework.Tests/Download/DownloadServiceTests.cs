/*
 * Runs the download service against a local HTTP server and a temporary folder, with real network
 * traffic. The constructor subscribes to the four download events and writes each as a text line,
 * "kind #id detail", into one shared list. Tests queue downloads, step the engine until a
 * condition on that list or on the agent counts holds, and then check the lines and the files on
 * disk. The speed meter test stands apart and feeds the meter by hand.
 */
using Trellis.Download;
using Trellis.Events;
using Trellis.Tests.Resources;
using Trellis.Tests.Support;

namespace Trellis.Tests.Download;

public sealed class DownloadServiceTests : IDisposable
{
    /// <summary>
    /// A new GUID keeps test runs apart. The folder is not created here, so the service has to make
    /// missing directories itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "trellis-dl-" + Guid.NewGuid().ToString("N"));
    private readonly TestHttpServer _server = new();
    private readonly FrameworkHost _host = new();
    private readonly DownloadService _downloads;
    private readonly List<string> _log = [];

    public DownloadServiceTests()
    {
        var events = _host.Add<EventService>();
        _downloads = _host.Add<DownloadService>();
        // Kind and id are the first two words of each line, which lets tests pick lines by prefix
        // or by splitting at spaces.
        events.Subscribe(DownloadStarted.EventId, (_, e) => _log.Add($"start #{((DownloadStarted)e).SerialId} {((DownloadStarted)e).UserData}"));
        events.Subscribe(DownloadSucceeded.EventId, (_, e) => _log.Add($"success #{((DownloadSucceeded)e).SerialId} {((DownloadSucceeded)e).CurrentLength}"));
        events.Subscribe(DownloadFailed.EventId, (_, e) => _log.Add($"failure #{((DownloadFailed)e).SerialId} {((DownloadFailed)e).ErrorMessage}"));
        events.Subscribe(DownloadUpdated.EventId, (_, e) => _log.Add($"update #{((DownloadUpdated)e).SerialId} {((DownloadUpdated)e).CurrentLength}"));
    }

    [Fact]
    public void Downloads_run_a_few_at_a_time_and_each_reports_start_then_success()
    {
        _downloads.AgentCount = 2;
        var ids = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Size and content both depend on i, so a file written to the wrong path or mixed with
            // another would not match.
            _server.Trickle($"f{i}", ResourceRig.Filler(2_000 + i, i), 1_000);
            ids.Add(_downloads.AddDownload(Path.Combine(_folder, $"sub/f{i}.bin"), _server.Url($"f{i}"), $"u{i}"));
        }
        // Adding only queues: no download starts until the engine steps a frame.
        Assert.Empty(_log);
        Assert.Equal(5, _downloads.WaitingTaskCount);

        var mostWorking = 0;
        WaitUntil(() =>
        {
            // Sampled on each check of the condition; the final value of 2 shows that the limit
            // was reached and not seen exceeded.
            mostWorking = Math.Max(mostWorking, _downloads.WorkingAgentCount);
            Assert.Equal(_downloads.TotalAgentCount, _downloads.WorkingAgentCount + _downloads.FreeAgentCount);
            return _log.Count(l => l.StartsWith("success", StringComparison.Ordinal)) == 5;
        });

        Assert.Equal([1, 2, 3, 4, 5], ids);
        Assert.Equal(2, mostWorking);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(ResourceRig.Filler(2_000 + i, i), File.ReadAllBytes(Path.Combine(_folder, $"sub/f{i}.bin")));
            // The second word is the id, so this gathers one download's lines in order; update
            // lines may lie between the first and the last.
            var mine = _log.Where(l => l.Split(' ')[1] == $"#{ids[i]}").ToList();
            Assert.Equal($"start #{ids[i]} u{i}", mine[0]);
            Assert.Equal($"success #{ids[i]} {2_000 + i}", mine[^1]);
        }
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(_folder, "sub"), "*.download"));
    }

    [Fact]
    public void A_failed_download_leaves_the_earlier_file_untouched()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "keep.txt");
        File.WriteAllText(path, "earlier");
        _server.AnswerStatus("missing", 404);

        var id = _downloads.AddDownload(path, _server.Url("missing"));
        WaitUntil(() => _log.Any(l => l.StartsWith("failure", StringComparison.Ordinal)));

        Assert.StartsWith($"failure #{id} the server answered 404", _log.Single(l => l.StartsWith("failure", StringComparison.Ordinal)));
        Assert.Equal("earlier", File.ReadAllText(path));
        // Data is gathered under the .download name beside the target, and a failure must not
        // leave that behind either.
        Assert.False(File.Exists(path + ".download"));
    }

    [Fact]
    public void A_stalled_server_fails_after_the_limit_on_the_engines_unscaled_clock_also_while_paused()
    {
        _downloads.Timeout = 2f;
        _server.Stall("slow");
        // With a time scale of 0 scaled time stands still, so a timeout measured on it would not
        // be reached.
        _host.Engine.Time.TimeScale = 0f;

        _downloads.AddDownload(Path.Combine(_folder, "slow.bin"), _server.Url("slow"));
        _host.Frames(110); // 1.83 s: inside the limit, however long the frames took
        Assert.DoesNotContain(_log, l => l.StartsWith("failure", StringComparison.Ordinal));

        // 122 frames make about 2.03 s, just past the 2 s limit; the wait after it gives the
        // failure real time to come through.
        _host.Frames(12);
        WaitUntil(() => _log.Any(l => l.StartsWith("failure", StringComparison.Ordinal)), seconds: 5);

        Assert.Contains("no data for 2 s (timed out)", _log.Single(l => l.StartsWith("failure", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_removed_download_reports_nothing_more()
    {
        _server.Stall("slow");
        var id = _downloads.AddDownload(Path.Combine(_folder, "slow.bin"), _server.Url("slow"));
        // Waits until an agent has the task, so that a running download is removed and not one
        // still in the queue.
        WaitUntil(() => _downloads.WorkingAgentCount == 1);

        Assert.True(_downloads.RemoveDownload(id));
        Assert.False(_downloads.RemoveDownload(id));
        _host.Frames(5);

        // No user data was given, so the line ends right after the space.
        Assert.Equal([$"start #{id} "], _log);
        Assert.Equal(0, _downloads.WorkingAgentCount);
    }

    [Fact]
    public void Current_speed_is_measured_over_about_the_last_second()
    {
        var meter = new DownloadSpeedMeter();
        // 1,000 bytes each 0.1 s is 10,000 bytes per second, kept up for 3 s.
        for (var i = 0; i < 30; i++) meter.Add(1_000, 0.1f);
        Assert.InRange(meter.BytesPerSecond, 9_000f, 11_000f);

        // 1.2 s without data is longer than the measured window, so the old samples have dropped
        // out and the speed is exactly 0.
        for (var i = 0; i < 12; i++) meter.Add(0, 0.1f);
        Assert.Equal(0f, meter.BytesPerSecond);
    }

    /// <summary>
    /// The server answers in real time, so a fixed number of frames could be over before the data
    /// arrives.
    /// </summary>
    private void WaitUntil(Func<bool> condition, double seconds = 15) => RealTimeFrames.Until(_host.Engine, condition, seconds);

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
