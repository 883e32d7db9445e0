using Trellis.Events;

namespace Trellis.Sound;

/// <summary>A requested sound started playing on an slot of its group.</summary>
public sealed class PlaySoundSucceeded : EventRecord
{
    public static readonly int EventId = IdOf(typeof(PlaySoundSucceeded));

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    public string AssetName { get; internal set; } = "";

    public SoundSlot? Slot { get; internal set; }

    /// <summary>Real seconds from the request to the start.</summary>
    public float Duration { get; internal set; }

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        AssetName = "";
        Slot = null;
        Duration = 0f;
        UserData = null;
    }
}
