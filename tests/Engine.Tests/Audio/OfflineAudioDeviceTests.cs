/*
 * Steps an engine with an offline audio device and measures what reaches the recording set as the
 * device's sink. Each test builds its own rig, which loops a clip whose samples are all 0.5, so
 * the RMS of the mix is 0.5 times the gain in force. The tests clear the recording, step the
 * engine to produce audio, then check the captured frames.
 */
using Cobble.Audio;
using Cobble.Audio.Mixing;
using Cobble.Platform.Offline;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Audio;

/// <summary>The offline device inside an engine: what a source plays reaches the buffer, on real time.</summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class OfflineAudioDeviceTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Device = new OfflineAudioDevice();
            Recording = new MixRecording(Device.SampleRate, 10f);
            Device.Sink = Recording;
            Engine = new Engine(new EngineOptions { Clock = new ManualClock(), Audio = Device });
            Engine.Scenes.CreateScene("Test");
            var flat = AudioMixerTests.FloatWav([.. Enumerable.Repeat(0.5f, 4410)]);
            Source = Engine.CreateObject("speaker").AddComponent<AudioSource>();
            Source.Loop = true;
            Source.Clip = new AudioClip(Device, flat, "wav", "flat");
            Source.Play();
        }

        public OfflineAudioDevice Device { get; }
        public MixRecording Recording { get; }
        public Engine Engine { get; }
        public AudioSource Source { get; }

        /// <summary>
        /// Clearing first keeps audio mixed under earlier settings out. Only the last 100 recorded
        /// frames count, so the level is the one reached by the end of the steps.
        /// </summary>
        public float LevelAfter(int frames)
        {
            Recording.Clear();
            for (var i = 0; i < frames; i++) Engine.StepFrame(1f / 60f);
            return MixAnalysis.Rms(Recording.Samples, Recording.Frames - 100, Recording.Frames);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Sound_goes_on_while_game_time_stands_still_one_second_of_frames_mixing_one_second()
    {
        using var rig = new Rig();
        rig.Engine.Time.TimeScale = 0f;
        rig.Recording.Clear();
        for (var i = 0; i < 60; i++) rig.Engine.StepFrame(1f / 60f);

        // 60 steps of 1/60 s at 44100 Hz are 735 frames each, 44100 in all; one frame either way
        // allows for rounding.
        Assert.InRange(rig.Recording.Frames, 44099, 44101);
        Assert.Equal(0, MixAnalysis.LongestSilence(rig.Recording.Samples).Frames);
        Assert.Equal(0.5f, MixAnalysis.Rms(rig.Recording.Samples, 0, rig.Recording.Frames), 1e-4f);
    }

    [Fact]
    public void The_sources_volume_and_mute_and_the_master_volume_reach_the_mix()
    {
        using var rig = new Rig();
        Assert.Equal(0.5f, rig.LevelAfter(5), 1e-4f);
        rig.Source.Volume = 0.5f;
        Assert.Equal(0.25f, rig.LevelAfter(5), 1e-4f);
        rig.Engine.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.125f, rig.LevelAfter(5), 1e-4f);
        rig.Source.Mute = true;
        Assert.Equal(0f, rig.LevelAfter(5));
        rig.Source.Mute = false;
        // Unmuted first, so the silence that follows comes from the disabled component alone.
        rig.Source.Enabled = false;
        Assert.Equal(0f, rig.LevelAfter(5));
    }
}
