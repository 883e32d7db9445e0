using Cobble.Logging;

namespace Trellis.Events;

/// <summary>
/// The event pool: handlers subscribe under an event kind's id; records fired with <see cref="Fire"/>
/// wait in a queue (safe from any thread) and are dispatched on the main thread in the service's next
/// per-frame update, in firing order, then go back to the <see cref="RecordPool"/>.
/// Several handlers per kind run in subscription order; a kind with no handler is fine (the record
/// is just released).
/// </summary>
public sealed class EventService : FrameworkService, IShutdownListener
{
    private static readonly EventHandler<EventRecord>[] NoHandlers = [];

    private readonly Lock _handlersLock = new();
    private readonly Dictionary<int, EventHandler<EventRecord>[]> _handlers = [];
    private readonly Lock _queueLock = new();
    private List<QueuedEvent> _queue = [];
    private List<QueuedEvent> _dispatching = [];
    private EventHandler<EventRecord>? _defaultHandler;
    private int _mainThreadId;
    private bool _shutDown;

    /// <summary>Records fired and not yet dispatched.</summary>
    public int QueuedCount
    {
        get
        {
            lock (_queueLock) return _queue.Count;
        }
    }

    /// <summary>Handlers subscribed under <paramref name="id"/>.</summary>
    public int Count(int id) => HandlersOf(id).Length;

    /// <summary>True when <paramref name="handler"/> is subscribed under <paramref name="id"/>.</summary>
    public bool Check(int id, EventHandler<EventRecord> handler) => Array.IndexOf(HandlersOf(id), handler) >= 0;

    /// <summary>
    /// Adds <paramref name="handler"/> for records of kind <paramref name="id"/>, after the ones already there.
    /// The same handler twice under one id is refused with a warning. A handler added during a dispatch
    /// gets the next record of the kind, not the one being dispatched.
    /// </summary>
    public void Subscribe(int id, EventHandler<EventRecord> handler)
    {
        if (handler == null)
        {
            Log.Warning(LogChannel.Framework, $"event service: null handler for event id {id} ignored");
            return;
        }
        lock (_handlersLock)
        {
            var current = _handlers.GetValueOrDefault(id, NoHandlers);
            if (Array.IndexOf(current, handler) >= 0)
            {
                Log.Warning(LogChannel.Framework, $"event service: {Describe(handler)} is already subscribed to event id {id}; ignored");
                return;
            }
            // Copy on write: a dispatch in progress keeps iterating the array it took.
            var next = new EventHandler<EventRecord>[current.Length + 1];
            current.CopyTo(next, 0);
            next[^1] = handler;
            _handlers[id] = next;
        }
    }

    /// <summary>
    /// Removes <paramref name="handler"/> (the same target and method) from kind <paramref name="id"/>.
    /// A handler removed during a dispatch is skipped if its turn has not come yet.
    /// </summary>
    public void Unsubscribe(int id, EventHandler<EventRecord> handler)
    {
        if (handler == null) return;
        lock (_handlersLock)
        {
            if (!_handlers.TryGetValue(id, out var current)) return;
            var index = Array.IndexOf(current, handler);
            if (index < 0) return;
            if (current.Length == 1)
            {
                _handlers.Remove(id);
                return;
            }
            var next = new EventHandler<EventRecord>[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, next.Length - index);
            _handlers[id] = next;
        }
    }

    /// <summary>Sets the handler that receives records of kinds nobody subscribed to (null: such records are just released).</summary>
    public void SetDefaultHandler(EventHandler<EventRecord>? handler) => _defaultHandler = handler;

    /// <summary>
    /// Queues <paramref name="e"/> for dispatch in the next per-frame update. Safe from any thread.
    /// The record belongs to the service from here on: it is released to the pool after dispatch.
    /// Records fired while a dispatch runs wait for the next update.
    /// </summary>
    public void Fire(object sender, EventRecord e)
    {
        if (e == null)
        {
            Log.Warning(LogChannel.Framework, "event service: fire of a null record ignored");
            return;
        }
        lock (_queueLock)
        {
            if (!_shutDown)
            {
                _queue.Add(new QueuedEvent(sender, e));
                return;
            }
        }
        Log.Warning(LogChannel.Framework, $"event service: {e.GetType().Name} fired after shutdown; released undelivered");
        RecordPool.Release(e);
    }

    /// <summary>
    /// Dispatches <paramref name="e"/> at once to the handlers of its kind, then releases it. Main thread
    /// only: a call from another thread is queued as by <see cref="Fire"/> instead.
    /// </summary>
    public void FireNow(object sender, EventRecord e)
    {
        if (e == null)
        {
            Log.Warning(LogChannel.Framework, "event service: fire of a null record ignored");
            return;
        }
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            Log.Warning(LogChannel.Framework, $"event service: FireNow of {e.GetType().Name} from another thread; queued instead");
            Fire(sender, e);
            return;
        }
        if (!_shutDown) Dispatch(sender, e);
        RecordPool.Release(e);
    }

    /// <summary>Drops every queued record (released undelivered) and refuses further fires.</summary>
    public void OnFrameworkShutdown()
    {
        List<QueuedEvent> dropped;
        lock (_queueLock)
        {
            _shutDown = true;
            dropped = _queue;
            _queue = [];
        }
        foreach (var q in dropped) RecordPool.Release(q.Record);
        lock (_handlersLock) _handlers.Clear();
        _defaultHandler = null;
    }

    protected override void OnCreated()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        base.OnCreated();
    }

    protected override void OnFrame()
    {
        lock (_queueLock)
        {
            if (_queue.Count == 0) return;
            (_queue, _dispatching) = (_dispatching, _queue);
        }
        var batch = _dispatching;
        for (var i = 0; i < batch.Count; i++)
        {
            var q = batch[i];
            // A handler may shut the framework down; the rest of the batch is released undelivered.
            if (!_shutDown) Dispatch(q.Sender, q.Record);
            RecordPool.Release(q.Record);
        }
        batch.Clear();
    }

    protected override void OnDestroyed()
    {
        if (!_shutDown) OnFrameworkShutdown();
        base.OnDestroyed();
    }

    private void Dispatch(object sender, EventRecord record)
    {
        int id;
        try
        {
            id = record.Id;
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"event service: Id of {record.GetType().Name} threw; not dispatched", ex);
            return;
        }
        var snapshot = HandlersOf(id);
        if (snapshot.Length == 0)
        {
            var fallback = _defaultHandler;
            if (fallback != null) Invoke(fallback, sender, record, id);
            return;
        }
        for (var i = 0; i < snapshot.Length; i++)
        {
            var handler = snapshot[i];
            if (i > 0)
            {
                // Only when an earlier handler changed the subscriptions: skip the ones it removed.
                var current = HandlersOf(id);
                if (!ReferenceEquals(current, snapshot) && Array.IndexOf(current, handler) < 0) continue;
            }
            Invoke(handler, sender, record, id);
        }
    }

    private static void Invoke(EventHandler<EventRecord> handler, object sender, EventRecord record, int id)
    {
        try
        {
            handler(sender, record);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"event service: handler {Describe(handler)} of {record.GetType().Name} (id {id}) threw", ex);
        }
    }

    private EventHandler<EventRecord>[] HandlersOf(int id)
    {
        lock (_handlersLock) return _handlers.GetValueOrDefault(id, NoHandlers);
    }

    private static string Describe(Delegate handler) => $"{handler.Method.DeclaringType?.Name}.{handler.Method.Name}";

    private readonly record struct QueuedEvent(object Sender, EventRecord Record);
}
