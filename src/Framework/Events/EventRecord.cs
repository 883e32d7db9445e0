namespace Trellis.Events;

/// <summary>
/// Base of every event sent through the event service. Each kind has a stable <see cref="Id"/>
/// (by convention the hash of its type name, exposed as a static EventId on the kind). Records
/// are pooled: acquire with <c>RecordPool.Acquire&lt;T&gt;()</c>, fill, fire; the service
/// releases them after dispatch.
/// </summary>
public abstract class EventRecord : IPooledRecord
{
    /// <summary>The kind's event id.</summary>
    public abstract int Id { get; }

    public abstract void Clear();

    /// <summary>A stable id for an event kind: the same type name gives the same number in every run.</summary>
    public static int IdOf(Type kind)
    {
        // FNV-1a over the full type name; string.GetHashCode differs per process.
        var name = kind.FullName ?? kind.Name;
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var ch in name) hash = (hash ^ ch) * 16777619;
            return hash;
        }
    }
}
