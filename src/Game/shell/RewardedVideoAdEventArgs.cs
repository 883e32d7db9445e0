using Trellis.Events;

namespace TesselGame;

/// <summary>The native layer reports the end of a rewarded video.</summary>
public sealed class RewardedVideoAdEventArgs : EventRecord
{
    /// <summary>The kind's event id, distinct from every other kind's for the whole run.</summary>
    public static readonly int EventId = IdOf(typeof(RewardedVideoAdEventArgs));

    public override int Id => EventId;

    /// <summary>The text sent with the rewarded-video callback.</summary>
    public string Args { get; set; } = string.Empty;

    /// <summary>True when the reward is granted, false on failure.</summary>
    public bool IsSuccess { get; set; }

    /// <summary>A pooled record with its fields set, ready to fire.</summary>
    public static RewardedVideoAdEventArgs Create(string args, bool isSuccess)
    {
        return RecordPool.Acquire<RewardedVideoAdEventArgs>().Fill(args, isSuccess);
    }

    /// <summary>Sets every field; a record from the pool may still hold its previous values.</summary>
    public RewardedVideoAdEventArgs Fill(string args, bool isSuccess)
    {
        Args = args;
        IsSuccess = isSuccess;
        return this;
    }

    public override void Clear()
    {
        IsSuccess = false;
        Args = string.Empty;
    }
}
