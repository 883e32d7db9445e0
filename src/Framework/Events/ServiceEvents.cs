using Cobble.Logging;

namespace Trellis.Events;

/// <summary>
/// Fires a service's own event records through the event service. Without one the record goes back to
/// the pool and a warning is logged once per service, so a missing event service never breaks a load.
/// </summary>
internal sealed class ServiceEvents
{
    private readonly string _owner;
    private bool _warned;

    public ServiceEvents(string owner) => _owner = owner;

    public void Fire(EventService? events, object sender, EventRecord record)
    {
        if (events == null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning(LogChannel.Framework, $"{_owner}: there is no event service; its events are dropped");
            }
            RecordPool.Release(record);
            return;
        }
        events.Fire(sender, record);
    }
}
