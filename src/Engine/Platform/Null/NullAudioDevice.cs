using Cobble.Audio;

namespace Cobble.Platform.Null;

/// <summary>
/// A silent audio device that still keeps track of what would play, for tests and headless runs.
/// Clip lengths come from the files' headers (<see cref="AudioLengthProbe"/>). Given a clock, a
/// voice that does not loop ends once its clip's length has played (scaled by pitch); without a
/// clock, or when the length is unknown, voices play until stopped.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly IClock? _clock;
    private readonly List<ClipInfo?> _clips = [];
    // Room from the start for what a level's sources hold at once (each keeps a few one-shots), so play does not grow it.
    private VoiceState[] _voices = new VoiceState[128];
    private int _voiceCount;
    private int _lastVoiceId;
    private float _masterVolume = 1f;

    public NullAudioDevice(IClock? clock = null) => _clock = clock;

    /// <summary>Always false: nothing is heard.</summary>
    public bool IsAvailable => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Voices playing right now.</summary>
    public int PlayingCount
    {
        get
        {
            Advance();
            return _voiceCount;
        }
    }

    /// <summary>Voices started since the device was made.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Clips loaded and not released.</summary>
    public int LoadedClipCount { get; private set; }

    public SoundHandle LoadClip(ReadOnlySpan<byte> encoded, string fileExtension, string debugName)
    {
        var length = AudioLengthProbe.Measure(encoded, AudioFormats.FromExtension(fileExtension));
        _clips.Add(new ClipInfo(debugName, length));
        LoadedClipCount++;
        return new SoundHandle(_clips.Count);
    }

    public float GetClipLength(SoundHandle clip) => Clip(clip)?.Length ?? 0f;

    public void ReleaseClip(SoundHandle clip)
    {
        if (Clip(clip) == null) return;
        for (var i = _voiceCount - 1; i >= 0; i--)
            if (_voices[i].Clip == clip) RemoveAt(i);
        _clips[clip.Id - 1] = null;
        LoadedClipCount--;
    }

    public int Play(SoundHandle clip, float volume, float pitch, bool loop)
    {
        var info = Clip(clip);
        if (info == null) return 0;
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        var now = _clock?.Now ?? 0;
        _voices[_voiceCount++] = new VoiceState
        {
            Id = ++_lastVoiceId,
            Clip = clip,
            Length = info.Length,
            Name = info.Name,
            Volume = volume,
            Pitch = pitch,
            Loop = loop,
            LastSeen = now,
        };
        PlayCount++;
        return _lastVoiceId;
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0) RemoveAt(i);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i >= 0) _voices[i].Volume = volume;
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        // The part played so far ran at the old pitch.
        Advance();
        var i = IndexOf(voice);
        if (i >= 0) _voices[i].Pitch = pitch;
    }

    public bool IsPlaying(int voice)
    {
        Advance();
        return IndexOf(voice) >= 0;
    }

    /// <summary>The state of a playing voice; false once it ended or was stopped.</summary>
    public bool TryGetVoice(int voice, out NullVoiceInfo info)
    {
        Advance();
        var i = IndexOf(voice);
        info = i >= 0 ? Describe(i) : default;
        return i >= 0;
    }

    /// <summary>Adds every playing voice to <paramref name="into"/>.</summary>
    public void GetPlayingVoices(List<NullVoiceInfo> into)
    {
        Advance();
        for (var i = 0; i < _voiceCount; i++) into.Add(Describe(i));
    }

    public void Update(float unscaledDeltaTime) => Advance();

    public void Dispose()
    {
        _voiceCount = 0;
        _clips.Clear();
        LoadedClipCount = 0;
    }

    private void Advance()
    {
        if (_clock == null) return;
        var now = _clock.Now;
        for (var i = _voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            v.Position += (now - v.LastSeen) * v.Pitch;
            v.LastSeen = now;
            if (v.Length <= 0) continue;
            if (v.Loop) v.Position %= v.Length;
            else if (v.Position >= v.Length - 1e-6) RemoveAt(i);
        }
    }

    private NullVoiceInfo Describe(int i)
    {
        ref var v = ref _voices[i];
        return new NullVoiceInfo(v.Id, v.Clip, v.Name, v.Volume, v.Pitch, v.Loop, v.Position);
    }

    private ClipInfo? Clip(SoundHandle clip) =>
        clip.Id > 0 && clip.Id <= _clips.Count ? _clips[clip.Id - 1] : null;

    private int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (var i = 0; i < _voiceCount; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        _voices[i] = _voices[--_voiceCount];
        _voices[_voiceCount] = default;
    }

    private sealed record ClipInfo(string Name, float Length);

    private struct VoiceState
    {
        public int Id;
        public SoundHandle Clip;
        public string Name;
        public float Length;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public double Position;
        public double LastSeen;
    }
}
