using Trellis.Events;

namespace TesselGame;

/// <summary>The outcome of a heartbeat while the network tips form is open.</summary>
public sealed class HeartbeatValidEventArgs : EventRecord
{
    /// <summary>The kind's event id, distinct from every other kind's for the whole run.</summary>
    public static readonly int EventId = IdOf(typeof(HeartbeatValidEventArgs));

    public override int Id => EventId;

    /// <summary>True when a heartbeat reply arrived; false when the heartbeat's second check failed.</summary>
    public bool Valid { get; set; }

    /// <summary>A pooled record with its field set, ready to fire.</summary>
    public static HeartbeatValidEventArgs Create(bool valid)
    {
        return RecordPool.Acquire<HeartbeatValidEventArgs>().Fill(valid);
    }

    /// <summary>Sets every field; a record from the pool may still hold its previous values.</summary>
    public HeartbeatValidEventArgs Fill(bool valid)
    {
        Valid = valid;
        return this;
    }

    /// <summary>Keeps the field: every sender fills it before firing.</summary>
    public override void Clear()
    {
    }
}
