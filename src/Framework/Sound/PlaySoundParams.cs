using Trellis.Events;

namespace Trellis.Sound;

/// <summary>
/// How to play one sound. Make one with <c>new</c> or take one from the <see cref="RecordPool"/>; the sound
/// service copies the values when asked to play, so the caller keeps (and may release) the object.
/// </summary>
public sealed class PlaySoundParams : IPooledRecord
{
    public const int DefaultPriority = 0;
    public const float DefaultMaxDistance = 100f;

    /// <summary>Start offset in seconds. Kept for callers; the engine's voices always start at the beginning.</summary>
    public float Time { get; set; }

    public bool MuteInSoundGroup { get; set; }

    public bool Loop { get; set; }

    /// <summary>Sound priority: when the group's slots are all busy, a new sound replaces the lowest-priority one.</summary>
    public int Priority { get; set; } = DefaultPriority;

    /// <summary>0..1, multiplied by the group's volume.</summary>
    public float VolumeInSoundGroup { get; set; } = 1f;

    /// <summary>Real seconds over which the sound's volume ramps up from 0; 0 starts at full volume.</summary>
    public float FadeInSeconds { get; set; }

    public float Pitch { get; set; } = 1f;

    /// <summary>-1 (left) .. 1 (right). Kept for callers; desktop playback is flat.</summary>
    public float PanStereo { get; set; }

    /// <summary>0 = flat stereo, 1 = positional. Stored on the slot's audio source.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Kept for callers; desktop playback is flat.</summary>
    public float MaxDistance { get; set; } = DefaultMaxDistance;

    /// <summary>Kept for callers; desktop playback is flat.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>Back to the defaults.</summary>
    public void Clear()
    {
        Time = 0f;
        MuteInSoundGroup = false;
        Loop = false;
        Priority = DefaultPriority;
        VolumeInSoundGroup = 1f;
        FadeInSeconds = 0f;
        Pitch = 1f;
        PanStereo = 0f;
        SpatialBlend = 0f;
        MaxDistance = DefaultMaxDistance;
        DopplerLevel = 1f;
    }
}
