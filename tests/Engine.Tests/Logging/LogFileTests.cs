/*
 * Tests the log file behind the static Log class: rotation between runs, which lines reach it,
 * when they reach the disk, and what happens if it cannot be opened. A typical test opens a file
 * in a temporary folder, logs lines carrying the scope's marker, forces them out with Shutdown or
 * Flush, and reads the file back. Shutdown also ends a run, so the next OpenFile starts a new
 * file. The captured sink serves as the reference for what was logged.
 */
using System.Diagnostics;
using Cobble.Logging;
using Cobble.Tests.Storage;

namespace Cobble.Tests.Logging;

/// <summary>
/// Log's file, mute and console settings, and the redirected Console streams, belong to the whole
/// process; a test running alongside could add lines to these files or change the settings midway.
/// </summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class LogFileTests
{
    /// <summary>
    /// Works while the log is still open, in which case it returns only what has reached the file
    /// so far. Empty entries are dropped so that the final line break does not count as a line.
    /// </summary>
    private static string[] ReadLines(string path)
    {
        // The writer keeps the file open; share it the way a log viewer would.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_run_starts_a_fresh_file_and_keeps_only_the_run_before_as_prev()
    {
        using var folder = new TempFolder();
        using var scope = new LogTestScope();
        string path = folder.Combine("logs", "bus.log");
        string previous = folder.Combine("logs", "bus.prev.log");

        Assert.True(Log.OpenFile(path));
        Assert.Equal(path, Log.FilePath);
        Log.Info(LogChannel.App, "first run " + scope.Marker);
        // Closing is what separates the runs here: it clears FilePath, and the following OpenFile
        // moves this run's file to the prev name.
        Log.Shutdown();
        Assert.Null(Log.FilePath);

        Assert.True(Log.OpenFile(path));
        Log.Info(LogChannel.App, "second run " + scope.Marker);
        Log.Shutdown();
        Assert.True(Log.OpenFile(path));
        Log.Info(LogChannel.App, "third run " + scope.Marker);
        Log.Shutdown();

        // Single also shows that a run does not append to older content. After three runs the
        // first run's line is in neither file.
        Assert.EndsWith("[App] third run " + scope.Marker, Assert.Single(ReadLines(path)));
        Assert.EndsWith("[App] second run " + scope.Marker, Assert.Single(ReadLines(previous)));
    }

    [Fact]
    public void A_native_library_s_lines_go_to_the_file_never_to_the_console_and_its_warnings_outlast_the_engine_mute()
    {
        using var folder = new TempFolder();
        using var scope = new LogTestScope();
        var console = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        // Both streams go to one writer, so a library line on either would be found. The finally
        // block puts the real ones back even when an assertion fails, as later tests share them.
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            // Console output has to be on, or the missing marker below would prove nothing about
            // library lines.
            Log.ConsoleEnabled = true;
            string path = folder.Combine("game.log");
            Assert.True(Log.OpenFile(path));
            Log.Library(LogLevel.Warning, "no sound card " + scope.Marker);
            // Under the mute the Info line is dropped while the Error line still gets through, so
            // two of the three library lines are expected.
            Log.EngineOutputEnabled = false;
            Log.Library(LogLevel.Info, "library chatter " + scope.Marker);
            Log.Library(LogLevel.Error, "library error " + scope.Marker);
            Log.Shutdown();

            string[] lines = ReadLines(path);
            Assert.EndsWith("[Warning] [Engine] no sound card " + scope.Marker, lines[0]);
            Assert.EndsWith("[Error] [Engine] library error " + scope.Marker, lines[1]);
            Assert.Equal(2, lines.Length);
            Assert.DoesNotContain(scope.Marker, console.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void The_file_gets_the_same_lines_as_the_sinks_engine_mute_included()
    {
        using var folder = new TempFolder();
        using var scope = new LogTestScope();
        string path = folder.Combine("game.log");
        Assert.True(Log.OpenFile(path));

        Log.Info(LogChannel.Engine, "engine before " + scope.Marker);
        Log.EngineOutputEnabled = false;
        Log.Info(LogChannel.Engine, "engine muted " + scope.Marker);
        // The exception is written on a line of its own after the message, so this one entry fills
        // lines[1] and lines[2], the latter without the marker.
        Log.Warning(LogChannel.Framework, "framework " + scope.Marker, new InvalidOperationException("why"));
        Log.Shutdown();

        string[] lines = ReadLines(path);
        Assert.EndsWith("[Info] [Engine] engine before " + scope.Marker, lines[0]);
        Assert.EndsWith("[Warning] [Framework] framework " + scope.Marker, lines[1]);
        Assert.Equal("System.InvalidOperationException: why", lines[2]);
        Assert.DoesNotContain(lines, l => l.Contains("engine muted", StringComparison.Ordinal));
        string fileText = string.Join(Environment.NewLine, lines) + Environment.NewLine;
        // Matching looks at the message, so the warning is found as one entry, and its Line must
        // already include the exception text for the two strings to be equal.
        string sinkText = string.Concat(scope.Sink.Matching(scope.Marker).Select(e => e.Line + Environment.NewLine));
        Assert.Equal(sinkText, fileText);
    }

    [Fact]
    public void Lines_reach_the_disk_without_a_flush_call_within_the_flush_interval()
    {
        using var folder = new TempFolder();
        using var scope = new LogTestScope();
        string path = folder.Combine("live.log");
        Assert.True(Log.OpenFile(path));

        Log.Error(LogChannel.App, "live " + scope.Marker);
        // The wait gives up after 5 seconds so that a line that never arrives fails the test
        // instead of hanging it; the stricter limit of 2 seconds is asserted afterwards.
        var watch = Stopwatch.StartNew();
        while (ReadLines(path).Length == 0 && watch.ElapsedMilliseconds < 5000) Thread.Sleep(10);

        Assert.Single(ReadLines(path));
        Assert.InRange(watch.ElapsedMilliseconds, 0, 2000);
    }

    [Fact]
    public void Flush_writes_everything_queued_so_far()
    {
        using var folder = new TempFolder();
        using var scope = new LogTestScope();
        string path = folder.Combine("flush.log");
        Assert.True(Log.OpenFile(path));

        for (int i = 0; i < 1000; i++) Log.Info(LogChannel.App, $"line {i} {scope.Marker}");
        // The file stays open, so the read below relies on Flush returning only once the queued
        // lines can be read from the file.
        Log.Flush();

        string[] lines = ReadLines(path);
        Assert.Equal(1000, lines.Length);
        Assert.EndsWith($"line 999 {scope.Marker}", lines[^1]);
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole_and_in_each_threads_order()
    {
        using var folder = new TempFolder();
        using var scope = new LogTestScope();
        string path = folder.Combine("threads.log");
        Assert.True(Log.OpenFile(path));
        const int threads = 8, perThread = 500;

        // Parallel.For returns after the last body has finished, so no thread is still logging
        // when Shutdown closes the file.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < perThread; i++) Log.Info(LogChannel.Framework, $"t{t} n{i} {scope.Marker}");
        });
        Log.Shutdown();

        string[] lines = ReadLines(path);
        Assert.Equal(threads * perThread, lines.Length);
        for (int t = 0; t < threads; t++)
        {
            string prefix = $"t{t} ";
            // The searched text is 14 characters long, so the slice starts at the message itself.
            // From "t3 n17 ..." the split takes "n17" and the inner slice leaves 17.
            var numbers = lines
                .Select(l => l[(l.IndexOf("] [Framework] ", StringComparison.Ordinal) + 14)..])
                .Where(m => m.StartsWith(prefix, StringComparison.Ordinal))
                .Select(m => int.Parse(m.Split(' ')[1][1..]))
                .ToList();
            // Comparing the whole sequence 0 to 499 catches a lost, repeated or reordered line
            // within a thread; how the threads interleave is left open.
            Assert.Equal(Enumerable.Range(0, perThread), numbers);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_created_is_reported_and_logging_goes_on()
    {
        using var folder = new TempFolder();
        using var scope = new LogTestScope();
        // An ordinary file takes the place of the folder, so nothing can be created beneath it.
        string blocker = folder.Combine("not-a-folder");
        File.WriteAllText(blocker, "x");

        // The failure comes back as false with FilePath left null, and the Error entry naming the
        // path reaches the sink, which keeps receiving lines without a file.
        Assert.False(Log.OpenFile(Path.Combine(blocker, "game.log")));
        Assert.Null(Log.FilePath);
        Assert.Contains(scope.Sink.Matching("not-a-folder"), e => e.Level == LogLevel.Error);
        Log.Info(LogChannel.App, "still here " + scope.Marker);
        Assert.Single(scope.Sink.Matching(scope.Marker));
    }
}
