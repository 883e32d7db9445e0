using Trellis.Events;

namespace TesselGame;

/// <summary>The native layer reports the user's privacy consent.</summary>
public sealed class PrivacyEventArgs : EventRecord
{
    /// <summary>The kind's event id, distinct from every other kind's for the whole run.</summary>
    public static readonly int EventId = IdOf(typeof(PrivacyEventArgs));

    public override int Id => EventId;

    /// <summary>Whether the user agreed to the privacy policy.</summary>
    public bool IsAgree { get; set; }

    /// <summary>A pooled record with its field set, ready to fire.</summary>
    public static PrivacyEventArgs Create(bool isAgree)
    {
        return RecordPool.Acquire<PrivacyEventArgs>().Fill(isAgree);
    }

    /// <summary>Sets every field; a record from the pool may still hold its previous values.</summary>
    public PrivacyEventArgs Fill(bool isAgree)
    {
        IsAgree = isAgree;
        return this;
    }

    /// <summary>Keeps the field: every sender fills it before firing.</summary>
    public override void Clear()
    {
    }
}
