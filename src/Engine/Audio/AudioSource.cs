using Cobble.Logging;

namespace Cobble.Audio;

/// <summary>
/// Plays clips for its object. <see cref="Play"/> runs <see cref="Clip"/> on the source's main voice;
/// <see cref="PlayOneShot"/> layers extra voices (a horn over the engine hum). Sound runs on real
/// time, so it goes on while game time is paused. Disabling or destroying the source stops
/// everything it started. Every source is scaled by <see cref="AudioSystem.MasterVolume"/>.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Most one-shot voices a source keeps at once; a new one beyond that stops the oldest.</summary>
    public const int MaxOneShots = 16;

    /// <summary>The clip <see cref="Play"/> starts. Changing it does not touch a voice already playing.</summary>
    public AudioClip? Clip;

    /// <summary>Starts <see cref="Clip"/> each time the source becomes enabled.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Whether <see cref="Play"/> loops; read when a voice starts.</summary>
    public bool Loop;

    /// <summary>0 = flat stereo, 1 = fully positional. Stored for scenes; desktop playback is flat.</summary>
    public float SpatialBlend;

    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    [RuntimeState] private int _voice;
    [RuntimeState] private List<OneShotVoice>? _oneShots;

    /// <summary>0..1; applies to voices already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed (1 = normal, 2 = an octave up); applies to voices already playing.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 8f);
            ApplyPitch();
        }
    }

    /// <summary>Silences the source while keeping its voices running.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main voice (<see cref="Play"/>) is playing.</summary>
    public bool IsPlaying => _voice != 0 && Device != null && Device.IsPlaying(_voice);

    /// <summary>One-shot voices still playing.</summary>
    public int OneShotCount => _oneShots?.Count ?? 0;

    /// <summary>The device voice of <see cref="Play"/>, 0 when none (tests and diagnostics).</summary>
    internal int Voice => _voice;

    private IAudioDevice? Device => Owner?.Engine.AudioDevice;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main voice. Ignored while the source is disabled.</summary>
    public void Play()
    {
        if (!CanPlay(Clip)) return;
        var device = Device!;
        if (_voice != 0) device.Stop(_voice);
        _voice = device.Play(Clip!.Handle, EffectiveVolume(1f), _pitch, Loop);
    }

    /// <summary>Plays a clip once on a voice of its own, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip)) return;
        var device = Device!;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var voice = device.Play(clip.Handle, EffectiveVolume(scale), _pitch, loop: false);
        if (voice == 0) return;
        _oneShots ??= new List<OneShotVoice>(MaxOneShots);
        if (_oneShots.Count >= MaxOneShots)
        {
            device.Stop(_oneShots[0].Voice);
            _oneShots.RemoveAt(0);
        }
        _oneShots.Add(new OneShotVoice(voice, scale));
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        var device = Device;
        if (device == null) return;
        if (_voice != 0) device.Stop(_voice);
        _voice = 0;
        if (_oneShots == null) return;
        for (var i = 0; i < _oneShots.Count; i++) device.Stop(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    protected override void OnEnabled()
    {
        // Made at full size when the source first comes on (as its scene loads), so that a one-shot in play
        // (an indicator's tick, a door) allocates nothing.
        _oneShots ??= new List<OneShotVoice>(MaxOneShots);
        Engine.Audio.Register(this);
        if (PlayOnEnable && Clip != null) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        Engine.Audio.Unregister(this);
    }

    /// <summary>Drops voices that ended, so that ids are not held past their sound.</summary>
    internal void ForgetFinishedVoices(IAudioDevice device)
    {
        if (_voice != 0 && !device.IsPlaying(_voice)) _voice = 0;
        if (_oneShots == null) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!device.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
    }

    private bool CanPlay(AudioClip? clip)
    {
        if (clip == null || !clip.Handle.IsValid || !IsActiveAndEnabled) return false;
        if (clip.Device == Device) return true;
        Log.Warning(LogChannel.Engine, $"audio source on '{Name}': clip '{clip.Name}' was loaded on another audio device");
        return false;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : Math.Min(1f, _volume * scale);

    private void ApplyVolume()
    {
        var device = Device;
        if (device == null) return;
        if (_voice != 0) device.SetVoiceVolume(_voice, EffectiveVolume(1f));
        if (_oneShots == null) return;
        for (var i = 0; i < _oneShots.Count; i++) device.SetVoiceVolume(_oneShots[i].Voice, EffectiveVolume(_oneShots[i].Scale));
    }

    private void ApplyPitch()
    {
        var device = Device;
        if (device == null) return;
        if (_voice != 0) device.SetVoicePitch(_voice, _pitch);
        if (_oneShots == null) return;
        for (var i = 0; i < _oneShots.Count; i++) device.SetVoicePitch(_oneShots[i].Voice, _pitch);
    }

    private readonly record struct OneShotVoice(int Voice, float Scale);
}
