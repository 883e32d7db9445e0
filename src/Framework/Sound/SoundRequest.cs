/*
 * Fixes the play parameters by value at the call, so a clip that arrives later ignores changes the
 * caller has since made.
 */
namespace Trellis.Sound;

/// <summary>The values of a <see cref="PlaySoundParams"/>, copied when a sound is asked for.</summary>
internal readonly record struct SoundRequest(
    float Time,
    bool MuteInSoundGroup,
    bool Loop,
    int Priority,
    float VolumeInSoundGroup,
    float FadeInSeconds,
    float Pitch,
    float PanStereo,
    float SpatialBlend,
    float MaxDistance,
    float DopplerLevel)
{
    /// <summary>
    /// Null gives the values of a fresh PlaySoundParams, repeated here by position, so keep both in
    /// step.
    /// </summary>
    public static SoundRequest From(PlaySoundParams? p) => p == null
        ? new SoundRequest(0f, false, false, PlaySoundParams.DefaultPriority, 1f, 0f, 1f, 0f, 0f, PlaySoundParams.DefaultMaxDistance, 1f)
        : new SoundRequest(p.Time, p.MuteInSoundGroup, p.Loop, p.Priority, p.VolumeInSoundGroup, p.FadeInSeconds, p.Pitch, p.PanStereo, p.SpatialBlend, p.MaxDistance, p.DopplerLevel);
}
