/*
 * Checks the helper through which a service fires its events, with and without an event service to
 * take them. The first test passes null as the target and compares the pool's release count and
 * the log before and after. The second passes a real service from a host and expects normal
 * delivery on the next frame.
 */
using Cobble.Logging;
using Trellis.Events;
using Trellis.Tests.Support;

namespace Trellis.Tests.Events;

/// <summary>A service's events without an event service: dropped, their records back in the pool, one warning per service.</summary>
public sealed class ServiceEventsTests
{
    // A kind of its own: records of the shared test kinds are counted by tests running beside these.
    private sealed class ServiceEvent : EventRecord
    {
        public static readonly int EventId = IdOf(typeof(ServiceEvent));

        public override int Id => EventId;
        public int Value { get; set; }
        public ServiceEvent Fill(int value)
        {
            Value = value;
            return this;
        }
        /// <summary>
        /// Resets the value on the way back to the pool, so the next user does not inherit it.
        /// </summary>
        public override void Clear() => Value = 0;
    }

    [Fact]
    public void Without_an_event_service_records_go_back_to_the_pool_and_the_service_warns_once()
    {
        using var log = new LogCapture();
        // The test's own name serves as the owner, which makes its warning easy to tell apart in
        // the process-wide log.
        var owner = nameof(Without_an_event_service_records_go_back_to_the_pool_and_the_service_warns_once);
        var events = new ServiceEvents(owner);
        // The pool's count is shared by the process, so the test compares against this starting
        // value.
        var released = RecordPool.CountReleased<ServiceEvent>();

        events.Fire(null, this, RecordPool.Acquire<ServiceEvent>().Fill(1));
        events.Fire(null, this, RecordPool.Acquire<ServiceEvent>().Fill(2));
        Assert.Null(events.Target(null));

        Assert.Equal(released + 2, RecordPool.CountReleased<ServiceEvent>());
        // Two dropped records and one more lookup with null together give a single warning.
        Assert.Single(log.Matching(LogLevel.Warning, owner));
    }

    [Fact]
    public void With_an_event_service_the_record_reaches_the_handlers_on_the_next_update()
    {
        using var host = new FrameworkHost();
        var service = host.Add<EventService>();
        var seen = new List<int>();
        service.Subscribe(ServiceEvent.EventId, (_, e) => seen.Add(((ServiceEvent)e).Value));
        var events = new ServiceEvents("test");

        events.Fire(events.Target(service), this, RecordPool.Acquire<ServiceEvent>().Fill(7));
        Assert.Empty(seen);
        host.Frames(1);

        Assert.Equal([7], seen);
    }
}
