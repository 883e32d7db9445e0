using Cobble.Audio;
using Cobble.Platform.Null;
using Trellis.Events;
using Trellis.Sound;
using Trellis.Tests.Support;
using Trellis.Tests.UI.Harness;

namespace Trellis.Tests.Sound;

/// <summary>A host with an event service and a sound service whose groups are declared as a root scene would.</summary>
internal sealed class SoundRig : IDisposable
{
    /// <summary>A one-second clip.</summary>
    public const string Tone = "Assets/GameMain/Sounds/Tone1s.wav";

    public SoundRig(params SoundGroupSettings[] groups)
    {
        Host = new FrameworkHost();
        Events = Host.Add<EventService>();
        Sounds = Host.AddConfigured<SoundService>(s => s.Groups.AddRange(groups));
        // Decoded once here, so that the service's first load of it is answered from the store's cache next frame.
        Host.Engine.Assets.LoadAudioClip("GameMain/Sounds/Tone1s.wav");
    }

    public FrameworkHost Host { get; }
    public EventService Events { get; }
    public SoundService Sounds { get; }
    public NullAudioDevice Device => (NullAudioDevice)Host.Engine.AudioDevice;

    /// <summary>Plays the tone and runs frames until its clip has arrived.</summary>
    public int PlayNow(string group, int priority = 0, bool loop = true, float volumeInGroup = 1f, float fadeIn = 0f)
    {
        var id = Sounds.PlaySound(Tone, group, 0, new PlaySoundParams { Priority = priority, Loop = loop, VolumeInSoundGroup = volumeInGroup, FadeInSeconds = fadeIn });
        if (Sounds.IsLoadingSound(id)) Host.Frames(1);
        return id;
    }

    /// <summary>Volumes of the voices the device plays now (0 for a muted source).</summary>
    public float[] VoiceVolumes()
    {
        var voices = new List<NullVoiceInfo>();
        Device.GetPlayingVoices(voices);
        return [.. voices.Select(v => v.Volume)];
    }

    public void Dispose() => Host.Dispose();
}
