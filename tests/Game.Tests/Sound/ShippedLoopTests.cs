using Cobble.Audio;
using Cobble.Audio.Decoding;
using Cobble.Audio.Mixing;

namespace TesselGame.Tests.Sounds;

/// <summary>
/// The shipped clips as the mixer plays them: every file carries its encoder's delay and padding header, the
/// engine hum loops for 10 s and every music loop through its restart without a hole or a step at the join.
/// </summary>
public sealed class ShippedLoopTests
{
    private const int Rate = 44100;

    /// <summary>Longest silence (below -60 dBFS) a player may meet in a loop: 5 ms.</summary>
    private const int MaxSilentFrames = Rate * 5 / 1000;

    /// <summary>Largest change from one sample to the next at a loop point; the clips' own attacks reach 0.3.</summary>
    private const float MaxJoinStep = 0.02f;

    private static string GameMain => Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain");

    public static TheoryData<string> ShippedClips()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(GameMain, "*.mp3", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(GameMain, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedClips))]
    public void Every_shipped_clip_carries_the_header_that_trims_the_encoders_silence(string clip)
    {
        var data = File.ReadAllBytes(Path.Combine(GameMain, clip));
        var header = Mp3EncoderHeader.Read(data);
        Assert.True(header.HasDelayAndPadding, $"{clip} has no delay and padding header: it would start with the encoder's silence");
        var pcm = SampleReaders.DecodeAll(data, AudioFormat.Mp3, out var channels, out _);
        Assert.NotNull(pcm);
        // The clip starts at once: at most a millisecond of fade-in below -60 dBFS.
        var (quiet, at) = MixAnalysis.LongestSilence(Stereo(pcm, channels));
        Assert.False(at == 0 && quiet > Rate / 1000, $"{clip} starts with {quiet} silent samples");
    }

    private static float[] Stereo(float[] pcm, int channels)
    {
        if (channels == 2) return pcm;
        var stereo = new float[pcm.Length * 2];
        for (var i = 0; i < pcm.Length; i++) stereo[i * 2] = stereo[i * 2 + 1] = pcm[i];
        return stereo;
    }

    private static (float[] Mix, long ClipFrames) Loop(string clip, float seconds, float pitch)
    {
        var mixer = new AudioMixer(Rate);
        var handle = mixer.AddClip(MixClip.Decode(File.ReadAllBytes(Path.Combine(GameMain, clip)), AudioFormat.Mp3, clip)!);
        Assert.NotEqual(0, mixer.Play(handle, 1f, pitch, loop: true));
        var output = new float[(int)(seconds * Rate) * 2];
        // Blocks of a frame at 60 fps, as the offline device mixes them.
        for (var at = 0; at < output.Length; at += 735 * 2)
            mixer.Mix(output.AsSpan(at, Math.Min(735 * 2, output.Length - at)));
        return (output, mixer.GetClip(handle)!.Frames);
    }

    private static void AssertSeamless(string what, float[] mix, long clipFrames, float pitch)
    {
        var (quiet, at) = MixAnalysis.LongestSilence(mix);
        Assert.True(quiet <= MaxSilentFrames, $"{what}: {quiet} silent frames at {at / (float)Rate:0.000} s");
        var frames = mix.Length / 2;
        var joins = 0;
        for (var k = 1; k * clipFrames / pitch < frames - 1; k++, joins++)
        {
            // The output frames whose samples lie between the clip's last sample and its first: the steps into them.
            var first = (int)Math.Floor(k * clipFrames / pitch);
            var join = (int)Math.Ceiling(k * clipFrames / pitch);
            var step = MixAnalysis.LargestStep(mix, first, join + 1);
            Assert.True(step <= MaxJoinStep, $"{what}: a step of {step} at the loop point {join / (float)Rate:0.000} s");
        }
        Assert.True(joins > 0, $"{what}: no loop point reached");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(1.7f)]
    public void The_engine_hum_loops_for_ten_seconds_without_a_hole_or_a_step(float pitch)
    {
        var (mix, frames) = Loop("Sounds/bus_engine.mp3", 10f, pitch);
        Assert.Equal(2f * Rate, frames);
        AssertSeamless($"hum at pitch {pitch}", mix, frames, pitch);
    }

    [Theory]
    [InlineData("Music/menu_theme.mp3")]
    [InlineData("Music/city_drive_day.mp3")]
    [InlineData("Music/city_drive_evening.mp3")]
    [InlineData("Music/city_drive_rush.mp3")]
    [InlineData("Music/level_complete.mp3")]
    public void Each_music_loop_runs_through_its_restart_without_a_hole_or_a_step(string clip)
    {
        var length = MixClip.Decode(File.ReadAllBytes(Path.Combine(GameMain, clip)), AudioFormat.Mp3, clip)!.Length;
        var (mix, frames) = Loop(clip, length + 1f, 1f);
        AssertSeamless(clip, mix, frames, 1f);
    }
}
