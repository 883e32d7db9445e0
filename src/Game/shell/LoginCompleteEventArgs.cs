using Trellis.Events;

namespace TesselGame;

/// <summary>The result of a login: from the native layer, or a failure from the switch.</summary>
public sealed class LoginCompleteEventArgs : EventRecord
{
    /// <summary>The kind's event id, distinct from every other kind's for the whole run.</summary>
    public static readonly int EventId = IdOf(typeof(LoginCompleteEventArgs));

    public override int Id => EventId;

    /// <summary>Whether the login succeeded.</summary>
    public bool Success { get; set; }

    /// <summary>A pooled record with its field set, ready to fire.</summary>
    public static LoginCompleteEventArgs Create(bool success)
    {
        return RecordPool.Acquire<LoginCompleteEventArgs>().Fill(success);
    }

    /// <summary>Sets every field; a record from the pool may still hold its previous values.</summary>
    public LoginCompleteEventArgs Fill(bool success)
    {
        Success = success;
        return this;
    }

    /// <summary>Keeps the field: every sender fills it before firing.</summary>
    public override void Clear()
    {
    }
}
