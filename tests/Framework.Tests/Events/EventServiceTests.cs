/*
 * Pins down how the event service queues, dispatches and recycles event records. Most tests build
 * a host, subscribe handlers that write into local lists or counters, fire pooled records and step
 * one frame, since queued records are delivered in the host's update. Where the return to the pool
 * matters, a test keeps a reference to the record and compares its clear count before and after.
 * The other tests cover changes during dispatch, firing from worker threads, FireNow, shutdown and
 * steady-state allocation.
 */
using Cobble.Logging;
using Trellis.Events;
using Trellis.Tests.Support;

namespace Trellis.Tests.Events;

public sealed class EventServiceTests
{
    /// <summary>
    /// Takes a record from the pool; once it is fired, the event service owns it and gives it back
    /// after dispatch.
    /// </summary>
    private static NumberEvent Number(int value) => RecordPool.Acquire<NumberEvent>().Fill(value);

    [Fact]
    public void Fired_records_arrive_at_the_next_update_in_firing_order_and_then_go_back_cleared()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var sender = new object();
        var seen = new List<(object? Sender, int Value)>();
        events.Subscribe(NumberEvent.EventId, (s, e) => seen.Add((s, ((NumberEvent)e).Value)));

        var first = Number(1);
        // A pooled record may have been used and cleared before, so the count is compared with
        // this starting value and not with zero.
        var clears = first.Clears;
        events.Fire(sender, first);
        events.Fire(sender, Number(2));
        events.Fire(sender, Number(3));
        Assert.Empty(seen);
        Assert.Equal(3, events.QueuedCount);

        host.Frames(1);
        Assert.Equal([(sender, 1), (sender, 2), (sender, 3)], seen);
        Assert.Equal(0, events.QueuedCount);
        // The value is back to 0 although the handler saw 1: records are cleared after dispatch,
        // so a handler must copy what it wants to keep.
        Assert.Equal(0, first.Value);
        Assert.Equal(clears + 1, first.Clears);
    }

    [Fact]
    public void A_handler_unsubscribed_before_the_update_does_not_get_a_record_fired_earlier()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var calls = 0;
        void Handler(object? s, EventRecord e) => calls++;
        // Handlers are looked up at delivery, not when the record is fired, so leaving before the
        // update is enough to miss it.
        events.Subscribe(NumberEvent.EventId, Handler);

        events.Fire(this, Number(1));
        events.Unsubscribe(NumberEvent.EventId, Handler);
        host.Frames(1);

        Assert.Equal(0, calls);
        Assert.False(events.Check(NumberEvent.EventId, Handler));
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var host = new FrameworkHost();
        using var log = new LogCapture();
        var events = host.Add<EventService>();
        var order = new List<string>();
        events.Subscribe(NumberEvent.EventId, (_, _) => order.Add("first"));
        // A named method, not a lambda, because the log line is found by the handler's name.
        events.Subscribe(NumberEvent.EventId, ThrowingHandler);
        events.Subscribe(NumberEvent.EventId, (_, _) => order.Add("third"));
        events.Subscribe(OtherEvent.EventId, (_, _) => order.Add("other kind"));
        Assert.Equal(3, events.Count(NumberEvent.EventId));

        events.Fire(this, Number(7));
        host.Frames(1);

        Assert.Equal(["first", "third"], order);
        Assert.Single(log.Matching(LogLevel.Error, "ThrowingHandler of NumberEvent"));
    }

    private static void ThrowingHandler(object? sender, EventRecord e) => throw new InvalidOperationException("handler failed");

    [Fact]
    public void Changing_subscriptions_during_a_dispatch_is_safe_and_takes_effect_for_later_handlers()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var order = new List<string>();
        // Declared before they are assigned so that the lambdas can refer to themselves and to
        // each other; the variables are read when a handler runs, and by then they are set.
        EventHandler<EventRecord>? once = null, removedByOther = null, late = null;
        once = (_, _) =>
        {
            order.Add("once");
            events.Unsubscribe(NumberEvent.EventId, once!);
        };
        EventHandler<EventRecord> remover = (_, _) =>
        {
            order.Add("remover");
            events.Unsubscribe(NumberEvent.EventId, removedByOther!);
            events.Subscribe(NumberEvent.EventId, late!);
        };
        removedByOther = (_, _) => order.Add("removed");
        late = (_, _) => order.Add("late");
        events.Subscribe(NumberEvent.EventId, once);
        events.Subscribe(NumberEvent.EventId, remover);
        events.Subscribe(NumberEvent.EventId, removedByOther);

        events.Fire(this, Number(1));
        // Both records go out in the same update. On the second one, remover unsubscribes a
        // handler that has already gone and subscribes late again; neither has an effect, so late
        // is listed once.
        events.Fire(this, Number(2));
        host.Frames(1);

        // Record 1: "removed" lost its place before its turn; "late" joined after dispatch began.
        // Record 2: the lists as changed by record 1.
        Assert.Equal(["once", "remover", "remover", "late"], order);
    }

    [Fact]
    public void Records_fired_by_a_handler_wait_for_the_following_update()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var seen = new List<int>();
        events.Subscribe(NumberEvent.EventId, (_, e) =>
        {
            var v = ((NumberEvent)e).Value;
            seen.Add(v);
            // Each record fires its successor until 3. A queue drained until empty would deliver
            // all three in one update; here each waits one more frame.
            if (v < 3) events.Fire(this, Number(v + 1));
        });

        events.Fire(this, Number(1));
        host.Frames(1);
        Assert.Equal([1], seen);
        host.Frames(2);
        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void Records_fired_from_other_threads_all_arrive_on_the_main_thread_in_each_threads_order()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        var offThread = 0;
        events.Subscribe(NumberEvent.EventId, (_, e) =>
        {
            // Counted here and asserted later, because the service catches and logs what a handler
            // throws, so a failed assertion in here would not fail the test.
            if (Environment.CurrentManagedThreadId != mainThread) offThread++;
            seen.Add(((NumberEvent)e).Value);
        });

        const int Threads = 4, PerThread = 500;
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // The value carries thread and position: 20007 is item 7 of thread 2. PerThread must
            // stay below 10000 or the ranges would overlap.
            for (var i = 0; i < PerThread; i++) events.Fire(this, Number(t * 10000 + i));
        })).ToList();
        workers.ForEach(w => w.Start());
        // Joining first means that all 2,000 records are queued before the one frame that delivers
        // them.
        workers.ForEach(w => w.Join());
        host.Frames(1);

        Assert.Equal(0, offThread);
        Assert.Equal(Threads * PerThread, seen.Count);
        for (var t = 0; t < Threads; t++)
        {
            var mine = seen.Where(v => v / 10000 == t).ToList();
            Assert.Equal(Enumerable.Range(t * 10000, PerThread), mine);
        }
    }

    [Fact]
    public void A_record_with_no_handler_is_released_and_the_default_handler_gets_it_when_set()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var record = Number(5);
        var clears = record.Clears;
        events.Fire(this, record);
        host.Frames(1);
        // Even with nobody listening the record is cleared once, so it does not leak from the
        // pool.
        Assert.Equal(clears + 1, record.Clears);

        var unhandled = new List<int>();
        events.SetDefaultHandler((_, e) => unhandled.Add(((NumberEvent)e).Value));
        events.Fire(this, Number(6));
        host.Frames(1);
        Assert.Equal([6], unhandled);
    }

    [Fact]
    public void FireNow_dispatches_at_once_on_the_main_thread_and_queues_from_other_threads()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var seen = new List<int>();
        events.Subscribe(NumberEvent.EventId, (_, e) => seen.Add(((NumberEvent)e).Value));

        var record = Number(1);
        var clears = record.Clears;
        // No frame is stepped here: the handler has run and the record is released by the time the
        // call returns.
        events.FireNow(this, record);
        Assert.Equal([1], seen);
        Assert.Equal(clears + 1, record.Clears);

        var worker = new Thread(() => events.FireNow(this, Number(2)));
        worker.Start();
        worker.Join();
        // The worker has finished, yet its record is still queued; it is delivered by the next
        // frame on the main thread.
        Assert.Equal([1], seen);
        host.Frames(1);
        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void The_same_handler_twice_is_refused_and_removal_matches_target_and_method()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var counter = new HandlerCounter();
        events.Subscribe(NumberEvent.EventId, counter.Handle);
        // Each use of counter.Handle creates a new delegate, but delegates with the same target
        // and method are equal, so this one counts as a duplicate.
        events.Subscribe(NumberEvent.EventId, counter.Handle);
        Assert.Equal(1, events.Count(NumberEvent.EventId));
        Assert.True(events.Check(NumberEvent.EventId, counter.Handle));
        Assert.False(events.Check(OtherEvent.EventId, counter.Handle));

        events.Fire(this, Number(1));
        host.Frames(1);
        Assert.Equal(1, counter.Calls);

        // A fresh delegate of the same method and target removes it, as procedures do on leaving.
        events.Unsubscribe(NumberEvent.EventId, new EventHandler<EventRecord>(counter.Handle));
        Assert.Equal(0, events.Count(NumberEvent.EventId));
    }

    /// <summary>
    /// Gives the handler an instance as its target, so that both halves of the comparison, target
    /// and method, are in play.
    /// </summary>
    private sealed class HandlerCounter
    {
        public int Calls;

        public void Handle(object? sender, EventRecord e) => Calls++;
    }

    [Fact]
    public void Shutdown_drops_the_queue_releasing_records_undelivered()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var calls = 0;
        events.Subscribe(ShutdownProbeEvent.EventId, (_, _) => calls++);
        var queued = RecordPool.Acquire<ShutdownProbeEvent>();
        var queuedClears = queued.Clears;
        // Both records are taken before either is released, so the pool cannot hand out the same
        // instance twice and blur the two counts.
        var late = RecordPool.Acquire<ShutdownProbeEvent>();
        var lateClears = late.Clears;
        events.Fire(this, queued);

        events.OnFrameworkShutdown();
        // A record fired after shutdown is not queued but still released, so the caller need not
        // check whether the service is running.
        events.Fire(this, late);
        host.Frames(1);

        Assert.Equal(0, calls);
        Assert.Equal(queuedClears + 1, queued.Clears);
        Assert.Equal(lateClears + 1, late.Clears);
        Assert.Equal(0, events.QueuedCount);
    }

    [Fact]
    public void Steady_fire_and_dispatch_allocates_nothing()
    {
        using var host = new FrameworkHost();
        var events = host.Add<EventService>();
        var total = 0;
        events.Subscribe(SteadyEvent.EventId, (_, e) => total += ((SteadyEvent)e).Value);
        events.Subscribe(SteadyEvent.EventId, (_, _) => total++);
        void Round()
        {
            for (var i = 0; i < 8; i++) events.Fire(this, RecordPool.Acquire<SteadyEvent>().Fill(1));
            host.Frames(1);
        }
        // Warm-up rounds let the pool, the queue and other first-use costs settle before anything
        // is measured.
        for (var i = 0; i < 20; i++) Round();

        var rounds = 20;
        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 200; i++) Round();
            // Counted inside the measured code because Measure may repeat it after a garbage
            // collection.
            rounds += 200;
        });

        Assert.Equal(0, allocated);
        // Each round fires 8 records of value 1, and each adds 1 in both handlers: 16 a round, or
        // 3,520 for 220 rounds.
        Assert.Equal(rounds * 8 * 2, total);
    }
}
