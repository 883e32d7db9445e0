namespace Cobble.Audio;

/// <summary>
/// The engine's sound service: the master volume, the enabled <see cref="AudioSource"/>s, and the
/// device's once-a-frame update (streams refilled, finished voices let go).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly IAudioDevice _device;
    private readonly List<AudioSource> _sources = [];

    private readonly Engine _engine;

    internal AudioSystem(Engine engine, IAudioDevice device)
    {
        _engine = engine;
        _device = device;
        _device.MasterVolume = Math.Clamp(_device.MasterVolume, 0f, 1f);
    }

    /// <summary>The backend every clip and voice lives on.</summary>
    public IAudioDevice Device => _device;

    /// <summary>False when no sound can be heard (no output device, or the null device).</summary>
    public bool IsAvailable => _device.IsAvailable;

    /// <summary>Scales every voice; 0..1, clamped.</summary>
    public float MasterVolume
    {
        get => _device.MasterVolume;
        set => _device.MasterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sources that are enabled right now.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _sources;

    /// <summary>Plays a clip once with no source (interface clicks); returns the voice, 0 when it could not play.</summary>
    public int PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || !clip.Handle.IsValid || clip.Device != _device) return 0;
        return _device.Play(clip.Handle, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.01f, 8f), loop: false);
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Update()
    {
        _device.Update(_engine.Time.UnscaledDeltaTime);
        for (var i = 0; i < _sources.Count; i++) _sources[i].ForgetFinishedVoices(_device);
    }

    public void Dispose() => _sources.Clear();
}
