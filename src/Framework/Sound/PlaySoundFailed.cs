using Trellis.Events;

namespace Trellis.Sound;

/// <summary>A requested sound did not play: no such group, its clip failed to load, or every slot was busy with sounds it may not replace.</summary>
public sealed class PlaySoundFailed : EventRecord
{
    public static readonly int EventId = IdOf(typeof(PlaySoundFailed));

    public override int Id => EventId;

    public int SerialId { get; internal set; }

    public string AssetName { get; internal set; } = "";

    public string GroupName { get; internal set; } = "";

    public string ErrorMessage { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear()
    {
        SerialId = 0;
        AssetName = "";
        GroupName = "";
        ErrorMessage = "";
        UserData = null;
    }
}
