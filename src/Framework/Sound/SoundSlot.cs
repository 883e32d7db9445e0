using Cobble.Audio;

namespace Trellis.Sound;

/// <summary>
/// One voice slot of a sound group: an engine <see cref="AudioSource"/> plus what the group needs to
/// know about the sound on it (serial id, priority, volume in the group, fades, pause). Idle when its
/// <see cref="SerialId"/> is 0.
/// </summary>
public sealed class SoundSlot
{
    private bool _muteInSoundGroup;
    private float _volumeInSoundGroup = 1f;
    // Current fade factor and the ramp towards _fadeTo.
    private float _fade = 1f;
    private float _fadeFrom = 1f;
    private float _fadeTo = 1f;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _stopAfterFade;

    internal SoundSlot(SoundGroup group, AudioSource source)
    {
        Group = group;
        Source = source;
    }

    public SoundGroup Group { get; }

    /// <summary>The engine source the slot plays on.</summary>
    public AudioSource Source { get; }

    /// <summary>Serial id of the sound on the slot, 0 when idle.</summary>
    public int SerialId { get; private set; }

    public bool IsBusy => SerialId != 0;

    public string AssetName { get; private set; } = "";

    public int Priority { get; private set; }

    /// <summary>
    /// Paused sounds are silenced and their fades hold. The engine's voices cannot stop and go on from the
    /// same place, so a paused voice keeps running silently; a sound that ends meanwhile frees the slot.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>A fade-in or fade-out is under way.</summary>
    public bool IsFading => _fadeDuration > 0f;

    /// <summary>True while a fade-out runs that ends with a stop.</summary>
    public bool IsStopping => _stopAfterFade;

    public bool MuteInSoundGroup
    {
        get => _muteInSoundGroup;
        set
        {
            _muteInSoundGroup = value;
            Apply();
        }
    }

    /// <summary>0..1, multiplied by the group's volume; applies at once.</summary>
    public float VolumeInSoundGroup
    {
        get => _volumeInSoundGroup;
        set
        {
            _volumeInSoundGroup = Clamp01(value);
            Apply();
        }
    }

    /// <summary>The play parameters the engine does not use, kept as given.</summary>
    public float Time { get; private set; }
    public float PanStereo { get; private set; }
    public float MaxDistance { get; private set; }
    public float DopplerLevel { get; private set; }

    public object? UserData { get; private set; }

    /// <summary>Order of the start, to replace the oldest of equal priority first.</summary>
    internal long StartOrder { get; private set; }

    /// <summary>The volume the source is given: group volume × volume in group × fade.</summary>
    public float EffectiveVolume => Group.Volume * _volumeInSoundGroup * _fade;

    /// <summary>Group mute, sound mute or pause.</summary>
    public bool EffectiveMute => Group.Mute || _muteInSoundGroup || IsPaused;

    /// <summary>Starts a clip; false when the engine could not start a voice.</summary>
    internal bool Play(int serialId, string assetName, AudioClip clip, in SoundRequest request, object? userData, long order)
    {
        SerialId = serialId;
        AssetName = assetName;
        Priority = request.Priority;
        _muteInSoundGroup = request.MuteInSoundGroup;
        _volumeInSoundGroup = Clamp01(request.VolumeInSoundGroup);
        Time = request.Time;
        PanStereo = request.PanStereo;
        MaxDistance = request.MaxDistance;
        DopplerLevel = request.DopplerLevel;
        UserData = userData;
        StartOrder = order;
        IsPaused = false;
        _stopAfterFade = false;
        if (request.FadeInSeconds > 0f)
        {
            _fade = 0f;
            StartFade(1f, request.FadeInSeconds, stopAfter: false);
        }
        else
        {
            _fade = 1f;
            _fadeDuration = 0f;
        }
        Source.Clip = clip;
        Source.Loop = request.Loop;
        Source.Pitch = request.Pitch;
        Source.SpatialBlend = Clamp01(request.SpatialBlend);
        Apply();
        Source.Play();
        if (Source.IsPlaying) return true;
        Reset();
        return false;
    }

    /// <summary>Stops at once and frees the slot.</summary>
    internal void Stop()
    {
        Source.Stop();
        Reset();
    }

    /// <summary>Ramps the volume to 0 over <paramref name="seconds"/> of real time, then stops.</summary>
    internal void StopWithFade(float seconds)
    {
        if (seconds <= 0f)
        {
            Stop();
            return;
        }
        StartFade(0f, seconds, stopAfter: true);
    }

    internal void Pause()
    {
        IsPaused = true;
        Apply();
    }

    internal void Resume()
    {
        IsPaused = false;
        Apply();
    }

    /// <summary>Advances fades by <paramref name="realSeconds"/> and frees the slot once its voice has ended.</summary>
    internal void Update(float realSeconds)
    {
        if (SerialId == 0) return;
        if (!Source.IsPlaying)
        {
            Reset();
            return;
        }
        if (IsPaused || _fadeDuration <= 0f) return;
        _fadeElapsed += realSeconds;
        // The tolerance lets a fade of whole frames end on its last frame despite float sums.
        var t = _fadeElapsed >= _fadeDuration - 1e-4f ? 1f : Clamp01(_fadeElapsed / _fadeDuration);
        _fade = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        Apply();
        if (t < 1f) return;
        _fadeDuration = 0f;
        if (_stopAfterFade) Stop();
    }

    /// <summary>Pushes the effective volume and mute to the source (and so to its playing voice).</summary>
    internal void Apply()
    {
        if (Source.IsDestroyed) return;
        Source.Volume = EffectiveVolume;
        Source.Mute = EffectiveMute;
    }

    private void StartFade(float to, float seconds, bool stopAfter)
    {
        _fadeFrom = _fade;
        _fadeTo = to;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
        _stopAfterFade = stopAfter;
    }

    private void Reset()
    {
        SerialId = 0;
        AssetName = "";
        Priority = 0;
        UserData = null;
        IsPaused = false;
        _fade = 1f;
        _fadeDuration = 0f;
        _stopAfterFade = false;
        if (!Source.IsDestroyed) Source.Clip = null;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public override string ToString() => SerialId == 0 ? $"{Group.Name}: idle" : $"{Group.Name}: {AssetName} #{SerialId}";
}
