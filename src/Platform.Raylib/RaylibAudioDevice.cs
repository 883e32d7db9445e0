using System.Runtime.InteropServices;
using Cobble.Audio;
using Cobble.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cobble.Platform.Raylib;

/// <summary>
/// Sound through the native library. Short clips are decoded once and each play gets its own
/// alias of the decoded sound, so a clip can overlap itself (horns, clicks). Looping plays and
/// long clips run as streams that decode as they go and are refilled in <see cref="Update"/>.
/// Without an output device (no sound card) the device logs one warning and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this are streamed instead of decoded into memory.</summary>
    public const float StreamLongerThanSeconds = 8f;

    private readonly List<ClipEntry?> _clips = [];
    private Voice[] _voices = new Voice[32];
    private int _voiceCount;
    private int _lastVoiceId;
    private float _masterVolume = 1f;
    private bool _deviceOpen;

    /// <summary>Opens the default output device; failing that the device is silent.</summary>
    public RaylibAudioDevice()
    {
        try
        {
            Rl.InitAudioDevice();
            _deviceOpen = Rl.IsAudioDeviceReady();
            if (_deviceOpen) Rl.SetMasterVolume(_masterVolume);
            else Log.Warning(LogChannel.Engine, "no audio output device: the game runs without sound");
        }
        catch (Exception ex)
        {
            _deviceOpen = false;
            Log.Warning(LogChannel.Engine, "audio could not start: the game runs without sound", ex);
        }
    }

    public bool IsAvailable => _deviceOpen;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_deviceOpen) Rl.SetMasterVolume(_masterVolume);
        }
    }

    public SoundHandle LoadClip(ReadOnlySpan<byte> encoded, string fileExtension, string debugName)
    {
        var format = AudioFormats.FromExtension(fileExtension);
        if (format == AudioFormat.Unknown || encoded.IsEmpty)
        {
            Log.Warning(LogChannel.Engine, $"audio clip '{debugName}': nothing to decode as '{fileExtension}'");
            return default;
        }
        var estimate = AudioLengthProbe.Measure(encoded, format);
        var entry = new ClipEntry(debugName, format) { Length = estimate };
        if (!_deviceOpen) return Add(entry);

        // Streams read the encoded bytes lazily, so they live in native memory that never moves.
        entry.Size = encoded.Length;
        entry.Data = (byte*)NativeMemory.Alloc((nuint)encoded.Length);
        encoded.CopyTo(new Span<byte>(entry.Data, encoded.Length));

        if (estimate <= StreamLongerThanSeconds && DecodeIntoSound(entry)) return Add(entry);
        if (!ProbeStream(entry))
        {
            Log.Warning(LogChannel.Engine, $"audio clip '{debugName}' could not be decoded as {AudioFormats.Extension(format)}");
            FreeClip(entry);
            return default;
        }
        return Add(entry);
    }

    public float GetClipLength(SoundHandle clip) => Get(clip)?.Length ?? 0f;

    public void ReleaseClip(SoundHandle clip)
    {
        var entry = Get(clip);
        if (entry == null) return;
        for (var i = _voiceCount - 1; i >= 0; i--)
            if (_voices[i].ClipId == clip.Id) ReleaseVoiceAt(i);
        FreeClip(entry);
        _clips[clip.Id - 1] = null;
    }

    public int Play(SoundHandle clip, float volume, float pitch, bool loop)
    {
        if (!_deviceOpen) return 0;
        var entry = Get(clip);
        if (entry == null) return 0;

        var voice = new Voice { Id = ++_lastVoiceId, ClipId = clip.Id };
        if (loop || entry.Streamed)
        {
            var music = OpenStream(entry);
            if (Rl.IsMusicValid(music))
            {
                music.Looping = loop;
                Rl.SetMusicVolume(music, volume);
                Rl.SetMusicPitch(music, pitch);
                Rl.PlayMusicStream(music);
                // Fill the first buffers now rather than a frame late.
                Rl.UpdateMusicStream(music);
                voice.IsStream = true;
                voice.Music = music;
            }
            else if (!entry.HasSound)
            {
                return 0;
            }
            else if (!entry.LoopWarned)
            {
                entry.LoopWarned = true;
                Log.Warning(LogChannel.Engine, $"audio clip '{entry.Name}' cannot be streamed: it plays once instead of looping");
            }
        }
        if (!voice.IsStream)
        {
            var alias = Rl.LoadSoundAlias(entry.Sound);
            Rl.SetSoundVolume(alias, volume);
            Rl.SetSoundPitch(alias, pitch);
            Rl.PlaySound(alias);
            voice.Sound = alias;
        }

        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        _voices[_voiceCount++] = voice;
        return voice.Id;
    }

    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i >= 0) ReleaseVoiceAt(i);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        if (v.IsStream) Rl.SetMusicVolume(v.Music, volume);
        else Rl.SetSoundVolume(v.Sound, volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        if (v.IsStream) Rl.SetMusicPitch(v.Music, pitch);
        else Rl.SetSoundPitch(v.Sound, pitch);
    }

    public bool IsPlaying(int voice)
    {
        var i = IndexOf(voice);
        return i >= 0 && IsVoicePlaying(ref _voices[i]);
    }

    public void Update()
    {
        for (var i = _voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            if (v.IsStream) Rl.UpdateMusicStream(v.Music);
            if (!IsVoicePlaying(ref v)) ReleaseVoiceAt(i);
        }
    }

    public void Dispose()
    {
        for (var i = _voiceCount - 1; i >= 0; i--) ReleaseVoiceAt(i);
        for (var i = 0; i < _clips.Count; i++)
        {
            var entry = _clips[i];
            if (entry != null) FreeClip(entry);
            _clips[i] = null;
        }
        if (_deviceOpen) Rl.CloseAudioDevice();
        _deviceOpen = false;
    }

    private bool DecodeIntoSound(ClipEntry entry)
    {
        Wave wave;
        fixed (byte* type = FileType(entry.Format)) wave = Rl.LoadWaveFromMemory((sbyte*)type, entry.Data, entry.Size);
        if (!Rl.IsWaveValid(wave)) return false;
        // The binding's SampleCount is the native frame count (samples per channel).
        var length = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0f;
        if (length > StreamLongerThanSeconds)
        {
            // The header did not tell its length; too long to keep decoded.
            Rl.UnloadWave(wave);
            return false;
        }
        entry.Sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        entry.HasSound = Rl.IsSoundValid(entry.Sound);
        if (entry.HasSound) entry.Length = length;
        return entry.HasSound;
    }

    private bool ProbeStream(ClipEntry entry)
    {
        var probe = OpenStream(entry);
        if (!Rl.IsMusicValid(probe)) return false;
        entry.Length = Rl.GetMusicTimeLength(probe);
        entry.Streamed = true;
        Rl.UnloadMusicStream(probe);
        return true;
    }

    private static Music OpenStream(ClipEntry entry)
    {
        fixed (byte* type = FileType(entry.Format)) return Rl.LoadMusicStreamFromMemory((sbyte*)type, entry.Data, entry.Size);
    }

    private static ReadOnlySpan<byte> FileType(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav\0"u8,
        AudioFormat.Ogg => ".ogg\0"u8,
        _ => ".mp3\0"u8,
    };

    private static bool IsVoicePlaying(ref Voice v) =>
        v.IsStream ? Rl.IsMusicStreamPlaying(v.Music) : Rl.IsSoundPlaying(v.Sound);

    private void ReleaseVoiceAt(int i)
    {
        ref var v = ref _voices[i];
        if (v.IsStream)
        {
            Rl.StopMusicStream(v.Music);
            Rl.UnloadMusicStream(v.Music);
        }
        else
        {
            Rl.StopSound(v.Sound);
            Rl.UnloadSoundAlias(v.Sound);
        }
        _voices[i] = _voices[--_voiceCount];
        _voices[_voiceCount] = default;
    }

    private static void FreeClip(ClipEntry entry)
    {
        if (entry.HasSound) Rl.UnloadSound(entry.Sound);
        entry.HasSound = false;
        if (entry.Data != null) NativeMemory.Free(entry.Data);
        entry.Data = null;
        entry.Size = 0;
    }

    private SoundHandle Add(ClipEntry entry)
    {
        _clips.Add(entry);
        return new SoundHandle(_clips.Count);
    }

    private ClipEntry? Get(SoundHandle clip) =>
        clip.Id > 0 && clip.Id <= _clips.Count ? _clips[clip.Id - 1] : null;

    private int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (var i = 0; i < _voiceCount; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    private sealed class ClipEntry(string name, AudioFormat format)
    {
        public string Name { get; } = name;
        public AudioFormat Format { get; } = format;
        public float Length;
        public byte* Data;
        public int Size;
        public bool Streamed;
        public Sound Sound;
        public bool HasSound;
        public bool LoopWarned;
    }

    private struct Voice
    {
        public int Id;
        public int ClipId;
        public bool IsStream;
        public Sound Sound;
        public Music Music;
    }
}
