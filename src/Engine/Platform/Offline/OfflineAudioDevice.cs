using Cobble.Audio;
using Cobble.Audio.Mixing;
using Cobble.Logging;

namespace Cobble.Platform.Offline;

/// <summary>
/// An audio device without a sound card: it mixes the same voices the sound card's device would play
/// (the same <see cref="AudioMixer"/>) into a buffer, advancing by each frame's real time as a sound card
/// plays on while game time stands still. What it mixes goes to <see cref="Sink"/> (tests, a WAV of a headless
/// run); without a sink nobody listens, so the voices only move on (they end, loop and fade just the same) and
/// no samples are made. Mixing reuses one block, so frames allocate nothing.
/// </summary>
public sealed class OfflineAudioDevice : IAudioDevice
{
    /// <summary>Frames mixed per block.</summary>
    public const int BlockFrames = 1024;

    private readonly AudioMixer _mixer;
    private readonly float[] _block = new float[BlockFrames * AudioMixer.OutputChannels];
    private double _owed;

    public OfflineAudioDevice(int sampleRate = 44100) => _mixer = new AudioMixer(sampleRate);

    /// <summary>Sound is made (into the buffer), so the game treats it as heard.</summary>
    public bool IsAvailable => true;

    public int SampleRate => _mixer.SampleRate;

    /// <summary>Where mixed frames go; null makes none (the voices still move on).</summary>
    public IMixSink? Sink { get; set; }

    /// <summary>The mixer itself (voice inspection in tests).</summary>
    public AudioMixer Mixer => _mixer;

    /// <summary>Frames mixed since the device was made.</summary>
    public long MixedFrames { get; private set; }

    public float MasterVolume
    {
        get => _mixer.MasterVolume;
        set => _mixer.MasterVolume = value;
    }

    public SoundHandle LoadClip(ReadOnlySpan<byte> encoded, string fileExtension, string debugName)
    {
        var clip = MixClip.Decode(encoded, AudioFormats.FromExtension(fileExtension), debugName);
        return clip == null ? default : _mixer.AddClip(clip);
    }

    public float GetClipLength(SoundHandle clip) => _mixer.GetClip(clip)?.Length ?? 0f;

    public void ReleaseClip(SoundHandle clip) => _mixer.ReleaseClip(clip);

    public int Play(SoundHandle clip, float volume, float pitch, bool loop) => _mixer.Play(clip, volume, pitch, loop);

    public void Stop(int voice) => _mixer.Stop(voice);

    public void SetVoiceVolume(int voice, float volume) => _mixer.SetVoiceVolume(voice, volume);

    public void SetVoicePitch(int voice, float pitch) => _mixer.SetVoicePitch(voice, pitch);

    public bool IsPlaying(int voice) => _mixer.IsPlaying(voice);

    /// <summary>Mixes the frames that <paramref name="unscaledDeltaTime"/> of real time holds (the fraction carries over).</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f)) return;
        _owed += unscaledDeltaTime * (double)_mixer.SampleRate;
        var frames = (long)_owed;
        _owed -= frames;
        Render(frames);
    }

    /// <summary>Mixes <paramref name="frames"/> frames now (tests that drive the device without an engine).</summary>
    public void Render(long frames)
    {
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, BlockFrames);
            if (Sink == null)
            {
                // Nobody listens: the voices move on as they would play, without making samples.
                _mixer.Advance(n);
                MixedFrames += n;
                frames -= n;
                continue;
            }
            var span = _block.AsSpan(0, n * AudioMixer.OutputChannels);
            try
            {
                _mixer.Mix(span);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException)
            {
                // A stream that breaks mid-play must not stop the game: this block stays silent.
                Log.Warning(LogChannel.Engine, "offline audio: a voice could not be decoded further", ex);
                span.Clear();
            }
            Sink?.Write(span);
            MixedFrames += n;
            frames -= n;
        }
    }

    public void Dispose() => _mixer.Clear();
}
