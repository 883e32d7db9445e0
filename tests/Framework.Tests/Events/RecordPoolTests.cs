/*
 * Checks the rules of RecordPool: records are cleared on release, reused, never handed to two
 * holders, and kept only up to a limit. Free lists and counters belong to a record type and live
 * as long as the process, so exact counts hold only because each test has a private type of its
 * own. A test acquires and releases records, then reads the counters for its type or, for misuse
 * and failures, the captured log.
 */
using Cobble.Logging;
using Trellis.Events;

namespace Trellis.Tests.Events;

public sealed class RecordPoolTests
{
    // Each test uses its own kind: the pool is process-wide and tests run in parallel.
    private sealed class ReuseRecord : IPooledRecord
    {
        public string Text = "";
        /// <summary>
        /// Counts releases that reached this record, since the pool calls Clear on each accepted
        /// one.
        /// </summary>
        public int Clears;

        public void Clear()
        {
            Text = "";
            Clears++;
        }
    }

    private sealed class TwiceRecord : IPooledRecord
    {
        public void Clear() { }
    }

    private sealed class BoundRecord : IPooledRecord
    {
        public void Clear() { }
    }

    private sealed class BrokenClearRecord : IPooledRecord
    {
        public void Clear() => throw new InvalidOperationException("cannot clear");
    }

    private sealed class ThreadedRecord : IPooledRecord
    {
        /// <summary>
        /// How many threads hold this record right now; above 1 means that the pool shared it.
        /// </summary>
        public int Holders;

        public void Clear() { }
    }

    [Fact]
    public void A_released_record_is_cleared_and_handed_out_again()
    {
        var first = RecordPool.Acquire<ReuseRecord>();
        first.Text = "filled";
        RecordPool.Release(first);

        Assert.Equal("", first.Text);
        Assert.Equal(1, first.Clears);
        Assert.Equal(1, RecordPool.CountFree<ReuseRecord>());

        // The only free record is handed out again, which empties the list and forces the next
        // Acquire to create one.
        var again = RecordPool.Acquire<ReuseRecord>();
        Assert.Same(first, again);
        Assert.Equal(0, RecordPool.CountFree<ReuseRecord>());
        var fresh = RecordPool.Acquire<ReuseRecord>();
        Assert.NotSame(first, fresh);
        Assert.Equal(2, RecordPool.CountCreated<ReuseRecord>());
        // Three acquires but two created records, because the second acquire reused the first
        // record.
        Assert.Equal(3, RecordPool.CountAcquired<ReuseRecord>());
    }

    [Fact]
    public void A_second_release_is_ignored_with_a_warning_so_the_record_is_never_shared()
    {
        using var log = new LogCapture();
        var record = RecordPool.Acquire<TwiceRecord>();
        RecordPool.Release(record);
        RecordPool.Release(record);

        Assert.Single(log.Matching(LogLevel.Warning, "TwiceRecord released twice"));
        Assert.Equal(1, RecordPool.CountFree<TwiceRecord>());
        Assert.Equal(1, RecordPool.CountReleased<TwiceRecord>());
        // Had the second release been accepted, the record would be free twice and both calls
        // could return the same object.
        Assert.NotSame(RecordPool.Acquire<TwiceRecord>(), RecordPool.Acquire<TwiceRecord>());
    }

    [Fact]
    public void The_pool_keeps_a_bounded_number_of_free_records_per_kind()
    {
        // ToList acquires all records before the first release. Without it each could be reused in
        // turn, and the limit would never be reached.
        var records = Enumerable.Range(0, RecordPool.DefaultMaxFreePerKind + 10).Select(_ => RecordPool.Acquire<BoundRecord>()).ToList();
        foreach (var r in records) RecordPool.Release(r);
        Assert.Equal(RecordPool.DefaultMaxFreePerKind, RecordPool.CountFree<BoundRecord>());
    }

    [Fact]
    public void A_record_whose_clear_throws_is_dropped_not_reused()
    {
        using var log = new LogCapture();
        var record = RecordPool.Acquire<BrokenClearRecord>();
        RecordPool.Release(record);
        // Release swallows and logs the exception, and the half-cleared record does not enter the
        // free list.
        Assert.Equal(0, RecordPool.CountFree<BrokenClearRecord>());
        Assert.NotSame(record, RecordPool.Acquire<BrokenClearRecord>());
        Assert.Single(log.Matching(LogLevel.Error, "Clear of BrokenClearRecord threw"));
    }

    [Fact]
    public void Threads_acquiring_and_releasing_at_once_never_hold_the_same_record()
    {
        var overlaps = 0;
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 5000; i++)
            {
                var r = RecordPool.Acquire<ThreadedRecord>();
                // Interlocked.Increment returns the new value, so anything but 1 means another
                // thread holds the record at this moment.
                if (Interlocked.Increment(ref r.Holders) != 1) Interlocked.Increment(ref overlaps);
                Interlocked.Decrement(ref r.Holders);
                RecordPool.Release(r);
            }
        });
        Assert.Equal(0, overlaps);
        // 8 loops of 5,000 rounds make 40,000; a lost counter update would show here.
        Assert.Equal(40000, RecordPool.CountAcquired<ThreadedRecord>());
        Assert.Equal(40000, RecordPool.CountReleased<ThreadedRecord>());
        // At most eight loops run at once and each holds one record at a time, so no more than
        // eight are ever needed, and at least the last one released is free.
        Assert.InRange(RecordPool.CountFree<ThreadedRecord>(), 1, 8);
    }
}
