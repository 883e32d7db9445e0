using Trellis.Events;

namespace TesselGame;

/// <summary>The app was shown or hidden. Nothing in this build fires or handles it.</summary>
public sealed class AppChangeEventArgs : EventRecord
{
    /// <summary>The kind's event id, distinct from every other kind's for the whole run.</summary>
    public static readonly int EventId = IdOf(typeof(AppChangeEventArgs));

    private bool isShow;

    public override int Id => EventId;

    /// <summary>True when the app came to the front.</summary>
    public bool IsShow => isShow;

    /// <summary>A pooled record with its field set, ready to fire.</summary>
    public static AppChangeEventArgs Create(bool isShow)
    {
        return RecordPool.Acquire<AppChangeEventArgs>().Fill(isShow);
    }

    /// <summary>Sets every field; a record from the pool may still hold its previous values.</summary>
    public AppChangeEventArgs Fill(bool isShow)
    {
        this.isShow = isShow;
        return this;
    }

    /// <summary>Keeps the field: every sender fills it before firing.</summary>
    public override void Clear()
    {
    }
}
