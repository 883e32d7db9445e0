using Trellis.Events;

namespace Trellis.Tests.UI.Harness;

/// <summary>
/// Writes a line per dispatched event of the kinds it watches. Records go back to the pool after dispatch,
/// so the line is made inside the handler.
/// </summary>
internal sealed class EventCapture
{
    private readonly EventService _events;

    public EventCapture(EventService events) => _events = events;

    public List<string> Lines { get; } = [];

    /// <summary>The records themselves are reused; keep what a test needs through <paramref name="describe"/>.</summary>
    public EventCapture Watch<T>(int eventId, Func<T, string> describe) where T : EventRecord
    {
        _events.Subscribe(eventId, (_, e) => Lines.Add($"{typeof(T).Name}: {describe((T)e)}"));
        return this;
    }
}
