namespace Cobble.Audio;

/// <summary>An audio clip owned by the audio device. Zero means none.</summary>
public readonly record struct SoundHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// What the engine needs from an audio backend: decode clips from encoded files and play
/// them on voices. Without an output device the backend stays silent (the null device), and
/// everything else goes on.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no output device: every call is then accepted and silent.</summary>
    bool IsAvailable { get; }

    float MasterVolume { get; set; }

    /// <summary>Decodes an encoded clip; <paramref name="fileExtension"/> is ".mp3", ".ogg" or ".wav".</summary>
    SoundHandle LoadClip(ReadOnlySpan<byte> encoded, string fileExtension, string debugName);
    /// <summary>Length of a clip in seconds (0 when unknown).</summary>
    float GetClipLength(SoundHandle clip);
    void ReleaseClip(SoundHandle clip);

    /// <summary>Starts a clip on a new voice; returns a voice id (0 when it could not play).</summary>
    int Play(SoundHandle clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVoiceVolume(int voice, float volume);
    void SetVoicePitch(int voice, float pitch);
    bool IsPlaying(int voice);

    /// <summary>
    /// Called once a frame with the frame's real (unscaled) time, so that voices keep going; sound plays on
    /// while game time stands still.
    /// </summary>
    void Update(float unscaledDeltaTime);
}
