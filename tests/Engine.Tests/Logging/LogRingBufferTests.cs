/*
 * Checks that LogRingBuffer keeps the newest entries up to its capacity, copies them out oldest
 * first, and changes its version with its contents so that a reader can skip needless copies.
 * Entry builds numbered entries and Messages turns a copy back into their texts, so the expected
 * order reads as m8, m9, m10.
 */
using Cobble.Logging;

namespace Cobble.Tests.Logging;

public sealed class LogRingBufferTests
{
    private static LogEntry Entry(int i) => new(i, LogLevel.Info, LogChannel.App, $"m{i}", null, $"line {i}");

    private static string[] Messages(LogRingBuffer ring, int room)
    {
        var copy = new LogEntry[room];
        // CopyTo returns how many entries it filled; the slots after that are still default and
        // must be left out.
        int n = ring.CopyTo(copy);
        return copy.Take(n).Select(e => e.Message).ToArray();
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(3, 10)]
    [InlineData(1, 5)]
    [InlineData(5, 13)]
    public void Keeps_the_last_lines_oldest_first(int capacity, int written)
    {
        var ring = new LogRingBuffer(capacity);
        for (int i = 0; i < written; i++) ring.Write(Entry(i));

        int kept = Math.Min(capacity, written);
        // With capacity 5 and 13 written, 5 are kept and the list starts at 13 - 5, giving m8 to
        // m12. With capacity 3 and 2 written it is m0 and m1.
        var expected = Enumerable.Range(written - kept, kept).Select(i => $"m{i}");
        Assert.Equal(kept, ring.Count);
        // Two spare slots show that the copy stops at the stored count and not at the end of the
        // destination.
        Assert.Equal(expected, Messages(ring, capacity + 2));
    }

    [Fact]
    public void A_short_destination_gets_the_newest_lines()
    {
        var ring = new LogRingBuffer(8);
        for (int i = 0; i < 11; i++) ring.Write(Entry(i));

        // After 11 writes the 8 slots hold m3 to m10; a destination of three drops the oldest of
        // those, not the newest.
        Assert.Equal(["m8", "m9", "m10"], Messages(ring, 3));
    }

    [Fact]
    public void The_version_moves_only_when_the_contents_change()
    {
        var ring = new LogRingBuffer(4);
        long empty = ring.Version;
        ring.Write(Entry(1));
        long one = ring.Version;
        Assert.NotEqual(empty, one);
        Assert.Equal(one, ring.Version);

        var copy = new LogEntry[4];
        // This overload hands back the version that belongs to the copied entries, which the
        // reader keeps for its next comparison.
        ring.CopyTo(copy, out long seen);
        Assert.Equal(one, seen);

        ring.Clear();
        Assert.NotEqual(one, ring.Version);
        Assert.Equal(0, ring.Count);
        Assert.Empty(Messages(ring, 4));
    }

    [Fact]
    public void A_page_polling_a_quiet_buffer_allocates_nothing()
    {
        var ring = new LogRingBuffer(16);
        for (int i = 0; i < 20; i++) ring.Write(Entry(i));
        var page = new LogEntry[16];
        // No version read here equals -1, so the first frame copies.
        long shown = -1;
        int copies = 0;

        void Frame()
        {
            if (ring.Version == shown) return;
            ring.CopyTo(page, out shown);
            copies++;
        }

        Frame();
        // Building an entry allocates its strings, so it happens before the measurement starts.
        var late = Entry(99);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 1000; f++) Frame();
        ring.Write(late);
        for (int f = 0; f < 1000; f++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One copy comes from the first frame and one from the frame after the late write; the
        // other 1999 measured frames return early.
        Assert.Equal(2, copies);
        Assert.Equal("m99", page[15].Message);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Concurrent_writers_leave_a_full_buffer_and_count_every_line()
    {
        var ring = new LogRingBuffer(64);
        long start = ring.Version;
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 1000; i++) ring.Write(Entry(t * 1000 + i));
        });

        Assert.Equal(64, ring.Count);
        // The version grows by one for each write, so 8 × 1000 writes must move it by 8000; a lost
        // update would leave it short.
        Assert.Equal(8000, ring.Version - start);
        var copy = new LogEntry[64];
        Assert.Equal(64, ring.CopyTo(copy));
        // A slot that was counted but never filled would hold a default entry, whose message is
        // null.
        Assert.DoesNotContain(copy, e => e.Message is null);
    }

    [Fact]
    public void Capacity_must_be_positive()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LogRingBuffer(0));
    }
}
