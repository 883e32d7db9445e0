/*
 * Plays short synthetic clips through an AudioMixer without a sound device and checks the samples
 * it returns. The helpers build a float WAV in memory, decode it into a clip and mix a chosen
 * number of stereo frames, so each expected value can be worked out from the clip's own samples. A
 * mixer keeps its voices and position between calls, so within a test the order of Play, the
 * changes and Mix decides what is heard.
 */
using System.Buffers.Binary;
using Cobble.Audio;
using Cobble.Audio.Mixing;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Audio;

/// <summary>The mixer's voices as heard: loops that join sample to sample, ends, pitch, and glides instead of steps.</summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class AudioMixerTests
{
    private const int Rate = 44100;
    /// <summary>
    /// Length of a glide in output frames, cut to a whole number; the tests measure their waiting
    /// times in it.
    /// </summary>
    private static readonly int Glide = (int)(AudioMixer.GlideSeconds * Rate);

    /// <summary>A mono 32-bit float WAV holding exactly <paramref name="samples"/>.</summary>
    internal static byte[] FloatWav(float[] samples, int rate = Rate)
    {
        // Format tag 3 means IEEE float. The samples go in from byte 44, right after the header,
        // four bytes each, so sample 2 starts at byte 52.
        var bytes = EncodedAudio.Wav(samples.Length, rate, channels: 1, bits: 32, formatTag: 3);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(44 + i * 4), samples[i]);
        return bytes;
    }

    // A sawtooth whose last sample is far from its first: a loop that did not join exactly would show.
    private static float[] Saw(int length) => [.. Enumerable.Range(0, length).Select(i => 0.8f * i / length - 0.4f)];

    private static (AudioMixer Mixer, SoundHandle Clip) WithClip(float[] samples, int rate = Rate)
    {
        var mixer = new AudioMixer(Rate);
        return (mixer, mixer.AddClip(MixClip.Decode(FloatWav(samples, rate), AudioFormat.Wav, "clip")!));
    }

    /// <summary>
    /// Mixes the next frames, continuing where the last call stopped. The output is interleaved
    /// stereo: frame f has its left sample at f * 2 and its right one at f * 2 + 1.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, int frames)
    {
        var output = new float[frames * 2];
        mixer.Mix(output);
        return output;
    }

    public static TheoryData<string, int> Lengths => new()
    {
        { "decoded at load", 1000 },
        // Longer than MixClip.StreamLongerThanSeconds: decoded while it plays, its decoder restarted at each loop.
        { "streamed", (int)(MixClip.StreamLongerThanSeconds * Rate) + 5003 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_loop_runs_from_its_last_sample_straight_into_its_first(string what, int length)
    {
        var saw = Saw(length);
        var (mixer, clip) = WithClip(saw);
        Assert.Equal(what == "streamed", mixer.GetClip(clip)!.IsStreamed);
        mixer.Play(clip, 1f, 1f, loop: true);

        // Mixed in uneven blocks, as a device asks for them.
        var frames = length * 2 + 777;
        var output = new float[frames * 2];
        for (var at = 0; at < frames;)
        {
            // Blocks vary from 333 to 849 frames: the first three are 333, 666 and 815. The loop
            // point therefore falls inside a block, and Math.Min trims the last one to fit.
            var n = Math.Min(frames - at, 333 + at % 517);
            mixer.Mix(output.AsSpan(at * 2, n * 2));
            at += n;
        }
        // With 1000 samples, 2777 frames are mixed and the loop joins at frames 1000 and 2000,
        // where the output must be sample 0 again with no gap or repeat.
        for (var f = 0; f < frames; f++)
        {
            Assert.Equal(saw[f % length], output[f * 2], 1e-6f);
            Assert.Equal(saw[f % length], output[f * 2 + 1], 1e-6f);
        }
    }

    [Fact]
    public void A_voice_that_does_not_loop_ends_after_its_last_sample_and_pitch_and_rate_set_how_long_that_takes()
    {
        var (mixer, clip) = WithClip(Saw(1000));
        var once = mixer.Play(clip, 1f, 1f, loop: false);
        var output = Mix(mixer, 1200);
        Assert.False(mixer.IsPlaying(once));
        Assert.Equal(Saw(1000)[999], output[999 * 2], 1e-6f);
        Assert.Equal(0f, output[1000 * 2]);

        // An octave up plays in half the time; a clip at half the output rate in twice the time.
        var fast = mixer.Play(clip, 1f, 2f, loop: false);
        // At pitch 2, 499 frames use 998 of the 1000 samples, so the voice still plays; two more
        // frames carry it past the end.
        Mix(mixer, 499);
        Assert.True(mixer.IsPlaying(fast));
        Mix(mixer, 2);
        Assert.False(mixer.IsPlaying(fast));

        var (slowMixer, slowClip) = WithClip(Saw(1000), rate: Rate / 2);
        var slow = slowMixer.Play(slowClip, 1f, 1f, loop: false);
        // At half the rate each frame advances half a sample: 1999 frames reach 999.5, and two
        // more pass 1000.
        Mix(slowMixer, 1999);
        Assert.True(slowMixer.IsPlaying(slow));
        Mix(slowMixer, 2);
        Assert.False(slowMixer.IsPlaying(slow));
    }

    /// <summary>
    /// Each row holds a name, the change to make to a mixer and voice, and the share of the
    /// original level at which the output settles.
    /// </summary>
    public static TheoryData<string, Action<AudioMixer, int>, float> Changes => new()
    {
        { "voice volume 1 to 0.2", (m, v) => m.SetVoiceVolume(v, 0.2f), 0.2f },
        { "master volume 1 to 0", (m, _) => m.MasterVolume = 0f, 0f },
        { "stop", (m, v) => m.Stop(v), 0f },
        { "pitch 1 to 1.5 (a flat signal stays flat)", (m, v) => m.SetVoicePitch(v, 1.5f), 1f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_glides_over_a_few_milliseconds_instead_of_stepping(string what, Action<AudioMixer, int> change, float settlesAt)
    {
        var flat = Enumerable.Repeat(0.5f, 4000).ToArray();
        var (mixer, clip) = WithClip(flat);
        var voice = mixer.Play(clip, 1f, 1f, loop: true);
        // The voice must have been heard before the change, since a change to an unheard voice
        // applies at once without a glide.
        Mix(mixer, 100);

        change(mixer, voice);
        var output = Mix(mixer, Glide * 3);

        // Each step is a share of the glide, none a jump; the level arrives within the glide and stays.
        var largest = MixAnalysis.LargestStep(output, 0, Glide * 3);
        // The largest move is from 0.5 to silence, which spread evenly over the glide gives steps
        // of 0.5 / Glide; the rest of the bound allows for rounding.
        Assert.True(largest <= 0.5f / Glide * 1.01f + 1e-6f, $"{what}: step {largest}");
        Assert.Equal(0.5f * settlesAt, output[(Glide + 1) * 2], 1e-4f);
        Assert.Equal(0.5f * settlesAt, output[(Glide * 3 - 1) * 2], 1e-4f);
    }

    [Fact]
    public void A_change_before_anything_was_heard_takes_effect_from_the_first_sample()
    {
        var (mixer, clip) = WithClip(Enumerable.Repeat(0.5f, 4000).ToArray());
        var voice = mixer.Play(clip, 1f, 1f, loop: true);
        // A scene's sound starts on load, its stored volume is applied on its first frame: no glide to hear.
        mixer.MasterVolume = 0f;
        Assert.All(Mix(mixer, Glide * 2), s => Assert.Equal(0f, s));

        // Started and stopped within one frame: never heard.
        mixer.MasterVolume = 1f;
        var restarted = mixer.Play(clip, 1f, 1f, loop: true);
        mixer.Stop(restarted);
        var late = mixer.Play(clip, 1f, 1f, loop: true);
        mixer.SetVoiceVolume(late, 0.2f);
        // The first voice was mixed, though at zero volume, so its stop gets two glide lengths to
        // finish before the level is measured.
        mixer.Stop(voice);
        Mix(mixer, Glide * 2);
        // Only the late voice remains: 0.5 at volume 0.2 gives 0.1.
        Assert.Equal(0.1f, Mix(mixer, 1)[0], 1e-5f);
    }

    [Fact]
    public void A_stopped_voice_stops_counting_at_once_and_a_released_clip_goes_silent_at_once()
    {
        var (mixer, clip) = WithClip(Enumerable.Repeat(0.5f, 4000).ToArray());
        var a = mixer.Play(clip, 1f, 1f, loop: true);
        var b = mixer.Play(clip, 1f, 1f, loop: true);
        mixer.Stop(a);
        // Checked before any mixing: a stopped voice no longer counts as playing, even though its
        // sound may still be fading.
        Assert.False(mixer.IsPlaying(a));
        Assert.True(mixer.IsPlaying(b));
        Assert.Equal(1, mixer.PlayingCount);

        mixer.ReleaseClip(clip);
        Assert.False(mixer.IsPlaying(b));
        Assert.All(Mix(mixer, 100), s => Assert.Equal(0f, s));
        // Playing a released clip starts nothing and returns 0 in place of a voice.
        Assert.Equal(0, mixer.Play(clip, 1f, 1f, loop: false));
    }

    [Fact]
    public void Voices_add_up_under_the_master_volume_and_the_sum_is_held_within_full_scale()
    {
        var (mixer, clip) = WithClip(Enumerable.Repeat(0.3f, 4000).ToArray());
        mixer.Play(clip, 1f, 1f, loop: true);
        mixer.Play(clip, 0.5f, 1f, loop: true);
        // Index 8 is the left sample of frame 4: 0.3 at full volume plus 0.3 at half gives 0.45.
        Assert.Equal(0.45f, Mix(mixer, 10)[8], 1e-5f);
        // The peak stays at 0.3 although two voices of the clip add up to 0.45.
        Assert.Equal(0.3f, mixer.PeakOf(clip), 1e-5f);

        mixer.MasterVolume = 0.5f;
        Assert.Equal(0.225f, Mix(mixer, Glide + 10)[(Glide + 5) * 2], 1e-5f);

        mixer.MasterVolume = 1f;
        for (var i = 0; i < 4; i++) mixer.Play(clip, 1f, 1f, loop: true);
        // Six voices would sum to 0.45 + 4 * 0.3 = 1.65, so exactly 1 shows the limit at work.
        Assert.Equal(1f, Mix(mixer, Glide + 10)[(Glide + 5) * 2]);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Moving_on_without_mixing_leaves_every_voice_where_mixing_would_have(string what, int length)
    {
        // Builds the same mixer twice, one to mix and one to advance. Its three voices cover a
        // loop, a voice that runs out and one stopped before it was heard.
        AudioMixer Build(out int[] voices)
        {
            var (mixer, clip) = WithClip(Saw(length));
            voices =
            [
                mixer.Play(clip, 1f, 1.37f, loop: true),
                mixer.Play(clip, 0.5f, 0.8f, loop: false),
                mixer.Play(clip, 0.7f, 1f, loop: false),
            ];
            mixer.SetVoicePitch(voices[0], 0.9f);
            mixer.SetVoiceVolume(voices[1], 0.25f);
            mixer.Stop(voices[2]);
            return mixer;
        }

        var heard = Build(out var a);
        var skipped = Build(out var b);
        // A third more than the clip's length: for 1000 samples, 1333 frames take the loop at
        // pitch 0.9 to about 1200, past its join, and the voice at 0.8 to about 1066, past its
        // end.
        var ahead = length + length / 3;
        Mix(heard, ahead);
        skipped.Advance(ahead);

        // Compares playing states by position in the arrays, so the two mixers need not hand out
        // equal voice numbers.
        Assert.Equal(a.Select(heard.IsPlaying), b.Select(skipped.IsPlaying));
        // Mixing on from both shows whether the positions and levels agree too, not just which
        // voices are alive.
        var x = Mix(heard, 3000);
        var y = Mix(skipped, 3000);
        for (var i = 0; i < x.Length; i++) Assert.True(Math.Abs(x[i] - y[i]) < 1e-3f, $"{what}: sample {i}: {x[i]} mixed, {y[i]} after moving on");
    }
}
