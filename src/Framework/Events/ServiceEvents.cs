using Cobble.Logging;

namespace Trellis.Events;

/// <summary>
/// How every framework service fires its own event records through the event service. Without one a
/// warning is logged once per service and the events are dropped, so a missing event service never
/// breaks a load or a request.
/// </summary>
internal sealed class ServiceEvents
{
    private readonly string _owner;
    private bool _warned;

    public ServiceEvents(string owner) => _owner = owner;

    /// <summary>
    /// The event service to fire on, or null (warned once) when there is none. Services that fill large
    /// records ask first, so nothing is taken from the pool for events that would be dropped.
    /// </summary>
    public EventService? Target(EventService? events)
    {
        if (events == null && !_warned)
        {
            _warned = true;
            Log.Warning(LogChannel.Framework, $"{_owner}: there is no event service; its events are dropped");
        }
        return events;
    }

    /// <summary>Fires a filled record, or gives it back to the pool when there is no event service.</summary>
    public void Fire(EventService? events, object sender, EventRecord record)
    {
        if (Target(events) is not { } target)
        {
            RecordPool.Release(record);
            return;
        }
        target.Fire(sender, record);
    }
}
