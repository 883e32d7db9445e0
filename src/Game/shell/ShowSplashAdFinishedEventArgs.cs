using Trellis.Events;

namespace TesselGame;

/// <summary>The native layer reports the end of the splash advertisement.</summary>
public sealed class ShowSplashAdFinishedEventArgs : EventRecord
{
    /// <summary>The kind's event id, distinct from every other kind's for the whole run.</summary>
    public static readonly int EventId = IdOf(typeof(ShowSplashAdFinishedEventArgs));

    public override int Id => EventId;

    /// <summary>Whether the splash advertisement ended normally.</summary>
    public bool IsFinished { get; set; }

    /// <summary>A pooled record with its field set, ready to fire.</summary>
    public static ShowSplashAdFinishedEventArgs Create(bool isFinished)
    {
        return RecordPool.Acquire<ShowSplashAdFinishedEventArgs>().Fill(isFinished);
    }

    /// <summary>Sets every field; a record from the pool may still hold its previous values.</summary>
    public ShowSplashAdFinishedEventArgs Fill(bool isFinished)
    {
        IsFinished = isFinished;
        return this;
    }

    public override void Clear()
    {
        IsFinished = false;
    }
}
