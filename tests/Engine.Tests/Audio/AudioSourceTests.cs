/*
 * Checks audio sources against a null audio device instead of real sound output. Each test builds
 * its own fixture, which holds a headless engine and a one-second clip, asks it for a source,
 * moves time on with Run or Frames, and then compares what the source reports with the voices the
 * device holds. Because the device follows the engine's clock, end times and loop positions can be
 * worked out by hand. The clip's bytes are built in memory, so the tests need no sound file.
 */
using Cobble.Audio;
using Cobble.Platform.Null;
using Cobble.Tests.Support;

namespace Cobble.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>A headless engine whose null audio device follows the engine's clock, and a one-second clip.</summary>
    private sealed class AudioFixture : IDisposable
    {
        public AudioFixture()
        {
            // The initializer of T runs before this body, so the engine already exists here. The
            // cast throws if the engine was set up with another kind of device.
            Device = (NullAudioDevice)T.Engine.AudioDevice;
            Second = new AudioClip(Device, EncodedAudio.OneSecondWav(), "wav", "second");
        }

        public TestEngine T { get; } = new();
        public NullAudioDevice Device { get; }
        public AudioClip Second { get; }

        public AudioSource Source(bool playOnEnable = false, bool loop = false)
        {
            var source = T.Engine.CreateObject("speaker").AddComponent<AudioSource>();
            source.PlayOnEnable = playOnEnable;
            source.Loop = loop;
            source.Clip = Second;
            return source;
        }

        public NullVoiceInfo Voice(int voice)
        {
            // A voice the device no longer plays fails the test here with its number, so callers
            // can read the returned info without a check of their own.
            Assert.True(Device.TryGetVoice(voice, out var info), $"voice {voice} is not playing");
            return info;
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The expected time is the one-second clip divided by the pitch: at pitch 2 it lasts 0.5 s, so
    /// the source must still play at 0.45 s and have ended by 0.55 s. The margin of 0.05 s on
    /// either side leaves room for time advancing in frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2.0f)]
    public void A_clip_plays_once_for_its_length_at_its_pitch(float pitch, float seconds)
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);

        f.T.Run(seconds - 0.05f);
        Assert.True(source.IsPlaying);
        f.T.Run(0.1f);
        Assert.False(source.IsPlaying);
        // A source whose clip has run out gives its voice up and reports 0.
        Assert.Equal(0, source.Voice);
        Assert.Equal(0, f.Device.PlayingCount);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_keeps_going_while_game_time_is_paused()
    {
        using var f = new AudioFixture();
        var source = f.Source(loop: true);
        // Game time stands still from here on, yet the clip must still advance during the Run
        // below.
        f.T.Engine.Time.TimeScale = 0f;
        source.Play();
        f.T.Run(3.5f);
        Assert.True(source.IsPlaying);
        // Three full loops and a half have passed: 3.5 s into a one-second clip is position 0.5.
        Assert.Equal(0.5, f.Voice(source.Voice).Position, 0.02);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, f.Device.PlayingCount);
    }

    [Fact]
    public void Volume_mute_and_pitch_reach_voices_already_playing_and_master_volume_scales_them_all()
    {
        using var f = new AudioFixture();
        var source = f.Source(loop: true);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(f.Second, 0.5f);
        var main = source.Voice;
        var shots = new List<NullVoiceInfo>();
        f.Device.GetPlayingVoices(shots);
        // Two voices play here, the looping main one and the one-shot. Single throws unless
        // exactly one voice is left besides the main one.
        var shot = shots.Single(v => v.Voice != main).Voice;
        // A one-shot's volume is the source's volume times its own scale: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, f.Voice(shot).Volume, 0.0001f);

        f.T.Engine.Audio.MasterVolume = 0.5f;
        // Master volume is applied on top of the voice's own volume, so the main voice is heard at
        // 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, f.Voice(main).AudibleVolume(f.Device.MasterVolume), 0.0001f);

        source.Volume = 0.8f;
        source.Pitch = 1.5f;
        Assert.Equal(0.8f, f.Voice(main).Volume, 0.0001f);
        // The one-shot keeps its scale of 0.5 when the source's volume changes later: 0.8 * 0.5 =
        // 0.4.
        Assert.Equal(0.4f, f.Voice(shot).Volume, 0.0001f);
        Assert.Equal(1.5f, f.Voice(shot).Pitch);

        source.Mute = true;
        Assert.Equal(0f, f.Voice(main).Volume);
        Assert.Equal(0f, f.Voice(shot).Volume);
        source.Mute = false;
        Assert.Equal(0.8f, f.Voice(main).Volume, 0.0001f);

        // Source and master volume are both held within 0 to 1: 3 and 2 become 1, and -1 becomes
        // 0.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        f.T.Engine.Audio.MasterVolume = 2f;
        Assert.Equal(1f, f.Device.MasterVolume);
        f.T.Engine.Audio.MasterVolume = -1f;
        Assert.Equal(0f, f.T.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Play_restarts_the_main_voice_while_one_shots_overlap_and_Stop_ends_them_all()
    {
        using var f = new AudioFixture();
        var source = f.Source(loop: true);
        source.Play();
        f.T.Run(0.5f);
        source.Play();
        // The second Play replaces the main voice instead of adding one, and starts it from the
        // beginning.
        Assert.Equal(1, f.Device.PlayingCount);
        Assert.Equal(0, f.Voice(source.Voice).Position, 0.0001);

        source.PlayOneShot(f.Second);
        f.T.Run(0.5f);
        source.PlayOneShot(f.Second);
        Assert.Equal(3, f.Device.PlayingCount);
        Assert.Equal(2, source.OneShotCount);

        // The first one-shot is now 1.25 s old and has ended; the second, started half a second
        // later, is at 0.75 s and still counts.
        f.T.Run(0.75f);
        Assert.Equal(1, source.OneShotCount);
        source.Stop();
        Assert.Equal(0, f.Device.PlayingCount);
        Assert.Equal(0, source.OneShotCount);
    }

    public enum TurnOff { DisableComponent, DeactivateObject, DeactivateParent, DestroyComponent, DestroyObject }

    [Theory]
    [InlineData(TurnOff.DisableComponent)]
    [InlineData(TurnOff.DeactivateObject)]
    [InlineData(TurnOff.DeactivateParent)]
    [InlineData(TurnOff.DestroyComponent)]
    [InlineData(TurnOff.DestroyObject)]
    public void Turning_a_source_off_stops_everything_it_started_and_turning_it_on_plays_again(TurnOff how)
    {
        using var f = new AudioFixture();
        var parent = f.T.Engine.CreateObject("bus");
        var source = f.Source(playOnEnable: true, loop: true);
        source.Owner.Transform.SetParent(parent.Transform, keepWorldPose: false);
        source.Play();
        source.PlayOneShot(f.Second);
        Assert.Equal(2, f.Device.PlayingCount);
        Assert.Single(f.T.Engine.Audio.ActiveSources);

        switch (how)
        {
            case TurnOff.DisableComponent: source.Enabled = false; break;
            case TurnOff.DeactivateObject: source.Owner.SetActive(false); break;
            case TurnOff.DeactivateParent: parent.SetActive(false); break;
            case TurnOff.DestroyComponent: source.DestroySelf(); break;
            case TurnOff.DestroyObject: source.Owner.Destroy(); break;
        }
        // The checks come after a whole frame, so all five ways of turning off are judged at the
        // same point.
        f.T.Frames(1);
        Assert.Equal(0, f.Device.PlayingCount);
        Assert.Empty(f.T.Engine.Audio.ActiveSources);

        if (how is TurnOff.DestroyComponent or TurnOff.DestroyObject) return;
        // All three switches are turned on whichever one was off. Only the looping main voice
        // comes back through PlayOnEnable; the one-shot does not, hence a count of 1.
        source.Enabled = true;
        source.Owner.SetActive(true);
        parent.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, f.Device.PlayingCount);
    }

    [Fact]
    public void A_disabled_source_does_not_start_playing()
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(f.Second);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, f.Device.PlayCount);
    }

    [Fact]
    public void A_clone_of_a_playing_source_gets_a_voice_of_its_own()
    {
        using var f = new AudioFixture();
        var source = f.Source(loop: true);
        source.Volume = 0.3f;
        source.Play();

        var copy = source.Owner.Clone().GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        // Stopping the idle copy must leave the first source alone. If the clone had taken over
        // the voice number, this call would end the other source's sound.
        copy.Stop();
        Assert.True(source.IsPlaying);

        copy.Play();
        Assert.NotEqual(source.Voice, copy.Voice);
        Assert.Equal(0.3f, f.Voice(copy.Voice).Volume, 0.0001f);
        Assert.Equal(2, f.Device.PlayingCount);
    }
}
