/*
 * Tests the static log from call to sink: level and engine filters, line format, exceptions, sink
 * handling and the switch for threads outside an engine. A test opens a LogTestScope, which mutes
 * the console, sets known switches and adds a capturing sink, then logs and reads back the entries
 * that Matching finds. Log state is shared by the whole process, so texts carry the scope's marker
 * to tell them from stray lines. Disposing the scope restores the switches; a test that adds a
 * further sink or sets the process scope undoes that itself.
 */
using System.Text.RegularExpressions;
using Cobble.Logging;

namespace Cobble.Tests.Logging;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so a switch flipped in one test here
/// cannot drop the lines another is waiting for.
/// </summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class LogTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new InvalidOperationException("broken sink");
    }

    [Fact]
    public void Muting_the_engine_drops_its_lines_but_exception_reports_while_framework_and_app_lines_go_on()
    {
        using var scope = new LogTestScope();
        string m = scope.Marker;
        int n = 7;

        // While muted, an engine line passes only as an error that carries an exception: the
        // warning with an exception is dropped, and so is the plain error. A call without a
        // channel counts as an engine line.
        Log.EngineOutputEnabled = false;
        Log.Info($"engine default {m}");
        Log.Warning(LogChannel.Engine, $"engine interpolated {n} {m}");
        Log.Error(LogChannel.Engine, "engine plain " + m);
        Log.Warning(LogChannel.Engine, "engine warning with exception " + m, new InvalidOperationException());
        Log.Error(LogChannel.Engine, "engine exception " + m, new InvalidOperationException());
        Log.Info(LogChannel.Framework, $"framework {n} {m}");
        Log.Error(LogChannel.App, "app " + m);
        Log.EngineOutputEnabled = true;
        Log.Warning("engine again " + m);

        // Nothing muted is replayed once the switch is on again, so four of the eight lines are
        // left, in call order.
        var lines = scope.Sink.Matching(m);
        Assert.Equal(
            [
                (LogChannel.Engine, "engine exception " + m), (LogChannel.Framework, "framework 7 " + m),
                (LogChannel.App, "app " + m), (LogChannel.Engine, "engine again " + m),
            ],
            lines.Select(e => (e.Channel, e.Message)));
    }

    [Theory]
    [InlineData(LogLevel.Info, "Info")]
    [InlineData(LogLevel.Warning, "Warning")]
    [InlineData(LogLevel.Error, "Error")]
    public void A_sink_gets_level_channel_text_and_a_formatted_line(LogLevel level, string levelName)
    {
        using var scope = new LogTestScope();
        string text = $"bus {scope.Marker} überholt 🚌";
        switch (level)
        {
            case LogLevel.Info: Log.Info(LogChannel.App, text); break;
            case LogLevel.Warning: Log.Warning(LogChannel.App, text); break;
            default: Log.Error(LogChannel.App, text); break;
        }

        var entry = Assert.Single(scope.Sink.Matching(scope.Marker));
        Assert.Equal(level, entry.Level);
        Assert.Equal(LogChannel.App, entry.Channel);
        Assert.Equal(text, entry.Message);
        Assert.Null(entry.Exception);
        // Matches a line such as "12.345 [Info] [App] bus …", with three decimals in the time. The
        // anchors rule out extra text, and Regex.Escape keeps the message from being read as a
        // pattern.
        Assert.Matches(new Regex($@"^\d+\.\d{{3}} \[{levelName}\] \[App\] {Regex.Escape(text)}$"), entry.Line);
        Assert.InRange(entry.Time, 0, 1e6);
    }

    [Theory]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void An_exception_travels_with_the_entry_and_follows_the_text_in_the_line(LogLevel level)
    {
        using var scope = new LogTestScope();
        var failure = new IOException("disk on fire");
        if (level == LogLevel.Warning) Log.Warning(LogChannel.Framework, "saving " + scope.Marker, failure);
        else Log.Error(LogChannel.Framework, "saving " + scope.Marker, failure);

        var entry = Assert.Single(scope.Sink.Matching(scope.Marker));
        Assert.Same(failure, entry.Exception);
        Assert.Equal("saving " + scope.Marker, entry.Message);
        // Contains rather than an equal check, because the line opens with a time that differs
        // from run to run.
        Assert.Contains($"[Framework] saving {scope.Marker}{Environment.NewLine}System.IO.IOException: disk on fire", entry.Line);
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped()
    {
        using var scope = new LogTestScope();
        string m = scope.Marker;
        Log.MinimumLevel = LogLevel.Warning;

        Log.Info(LogChannel.App, "info " + m);
        // Both call forms, plain string and interpolated, have to pass through the level filter.
        Log.Info(LogChannel.App, $"info {1} {m}");
        Log.Warning(LogChannel.App, "warning " + m);
        Log.Error(LogChannel.App, $"error {2} {m}");

        Assert.Equal([LogLevel.Warning, LogLevel.Error], scope.Sink.Matching(m).Select(e => e.Level));
    }

    [Fact]
    public void Filtered_out_interpolated_lines_allocate_nothing()
    {
        using var scope = new LogTestScope();
        float speed = 13.5f;
        int stop = 4;
        var position = new System.Numerics.Vector3(1, 2, 3);

        // Called directly and never turned into a delegate, so capturing the locals puts no
        // closure on the heap that would spoil the measurement.
        void LogFiltered()
        {
            Log.Info($"speed {speed:F1} at stop {stop} pos {position}");
            Log.Info(LogChannel.Framework, $"speed {speed} at stop {stop,4}");
            Log.Warning(LogChannel.Engine, $"speed {speed} at stop {stop}");
            Log.Error($"speed {speed} at stop {stop}");
        }

        // Two filters are at work: the minimum level drops the Info and Warning lines, and the
        // engine switch drops the last one, an error without an exception.
        Log.MinimumLevel = LogLevel.Error;
        Log.EngineOutputEnabled = false;
        LogFiltered(); // first call compiles the code path
        // The counter covers this thread alone, so work on other threads does not show up in the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) LogFiltered();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(scope.Sink.Matching("speed"));
    }

    [Fact]
    public void Interpolated_lines_keep_formats_and_alignment_when_enabled()
    {
        using var scope = new LogTestScope();
        // One hole for each kind of value: format, right and left alignment, string, span and
        // null. 42 with width 5 becomes "   42", -3 with width -4 becomes "-3  ", and null leaves
        // nothing.
        Log.Warning(LogChannel.App, $"{scope.Marker}|{1.5f:F2}|{42,5}|{-3,-4}|{"text"}|{"span".AsSpan()}|{null}");

        var entry = Assert.Single(scope.Sink.Matching(scope.Marker));
        Assert.Equal($"{scope.Marker}|1.50|   42|-3  |text|span|", entry.Message);
    }

    [Fact]
    public void A_throwing_sink_neither_reaches_the_caller_nor_starves_later_sinks()
    {
        var broken = new ThrowingSink();
        // Added ahead of the scope's own sink, so the failure comes before the delivery that is
        // checked.
        Log.AddSink(broken);
        try
        {
            using var scope = new LogTestScope();
            Log.Error(LogChannel.App, "after broken " + scope.Marker);
            Assert.Single(scope.Sink.Matching(scope.Marker));
        }
        finally
        {
            Log.RemoveSink(broken);
        }
    }

    [Fact]
    public void A_removed_sink_gets_nothing_more()
    {
        using var scope = new LogTestScope();
        var other = new LogCapture();
        Log.AddSink(other);
        Log.AddSink(other); // adding twice must not deliver twice
        Log.Info(LogChannel.App, "one " + scope.Marker);

        Assert.True(Log.RemoveSink(other));
        Assert.False(Log.RemoveSink(other));
        Log.Info(LogChannel.App, "two " + scope.Marker);

        // One entry although the sink was added twice, and a single removal was enough to stop
        // delivery.
        Assert.Equal(["one " + scope.Marker], other.Matching(scope.Marker).Select(e => e.Message));
        Assert.Equal(2, scope.Sink.Matching(scope.Marker).Count);
    }

    [Fact]
    public void Lines_outside_any_engine_follow_the_process_engines_switch()
    {
        using var scope = new LogTestScope();
        using var t = new Support.TestEngine();
        // The thread below carries no engine, so it obeys the switch of this scope: its engine
        // line is dropped and its app line passes.
        Log.ProcessScope = t.Engine.LogScope;
        try
        {
            t.Engine.LogScope.EngineOutputEnabled = false;
            var outside = new Thread(() =>
            {
                Log.Info("muted " + scope.Marker);
                Log.Info(LogChannel.App, "app " + scope.Marker);
            });
            outside.UnsafeStart(); // a thread that does not carry the engine along
            // Waits until both lines are written, before they are read and before the process
            // scope is cleared.
            outside.Join();

            Assert.Equal(["app " + scope.Marker], scope.Sink.Matching(scope.Marker).Select(e => e.Message));
        }
        finally
        {
            // Cleared while the engine still lives, as it is disposed only after this block; the
            // static would otherwise keep pointing at the scope of a disposed engine.
            Log.ProcessScope = null;
        }
    }
}
