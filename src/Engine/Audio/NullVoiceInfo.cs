namespace Cobble.Audio;

/// <summary>What a voice of the silent <see cref="Platform.Null.NullAudioDevice"/> would be playing.</summary>
/// <param name="Position">Seconds of the clip played so far (wraps for looping voices; 0 without a clock).</param>
public readonly record struct NullVoiceInfo(
    int Voice, SoundHandle Clip, string ClipName, float Volume, float Pitch, bool Loop, double Position)
{
    /// <summary>Volume as it would be heard: the voice's volume times the master volume.</summary>
    public float AudibleVolume(float masterVolume) => Volume * masterVolume;
}
