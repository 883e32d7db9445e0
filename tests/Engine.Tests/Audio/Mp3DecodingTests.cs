using Cobble.Audio;
using Cobble.Audio.Decoding;
using Cobble.Audio.Mixing;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Audio;

/// <summary>
/// The encoder's delay and padding header on real encoded files (Fixtures/Assets/Audio: 10000 samples of a
/// 441 Hz cosine at full phase on sample 0, encoded CBR with the header, the same without any info frame, and
/// stereo 22.05 kHz VBR). With the header the decoded clip is the input sample for sample; without it the clip
/// plays as it is, delay and all.
/// </summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class Mp3DecodingTests
{
    private const int InputSamples = 10000;

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Audio", name));

    // The info tag's CRC covers the frame up to it; one changed byte there makes the numbers untrusted.
    private static byte[] WithBrokenTagCrc(byte[] file)
    {
        var copy = (byte[])file.Clone();
        copy[0xA2] ^= 0x10; // inside the delay field
        return copy;
    }

    public static TheoryData<string, Func<byte[]>, bool, int, int, int> Clips => new()
    {
        // what, file, header trusted, delay, decoded frames, where input sample 0 lands
        { "CBR mono with the header", () => Fixture("tone-mono-44k-cbr.mp3"), true, 576, InputSamples, 0 },
        { "VBR stereo MPEG-2 with the header", () => Fixture("tone-stereo-22k-vbr.mp3"), true, 576, InputSamples, 0 },
        { "no info frame: plays as it is", () => Fixture("tone-mono-44k-no-header.mp3"), false, 0, 10 * 1152, 576 + Mp3EncoderHeader.DecoderDelay },
        { "info frame whose tag CRC fails: the frame is skipped, nothing trimmed", () => WithBrokenTagCrc(Fixture("tone-mono-44k-cbr.mp3")), false, 0, 10 * 1152, 576 + Mp3EncoderHeader.DecoderDelay },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_header_decides_what_is_trimmed_and_the_signal_lands_where_it_should(string what, Func<byte[]> file, bool trusted, int delay, int frames, int signalAt)
    {
        var data = file();
        var header = Mp3EncoderHeader.Read(data);
        Assert.True(trusted == header.HasDelayAndPadding, what);
        Assert.Equal(delay, header.EncoderDelay);

        var pcm = SampleReaders.DecodeAll(data, AudioFormat.Mp3, out var channels, out var rate);
        Assert.NotNull(pcm);
        Assert.Equal(frames, pcm.Length / channels);
        Assert.Equal(frames / (float)rate, AudioLengthProbe.Measure(data, AudioFormat.Mp3), 1e-4f);

        // The decoded signal follows the input from signalAt on (a lossy codec: close, not equal); one sample off is far worse.
        float Error(int offset)
        {
            double sum = 0;
            for (var i = 200; i < InputSamples - 200; i++)
            {
                var expected = 16000f / 32768f * MathF.Cos(2 * MathF.PI * 441f * i / 44100f);
                var d = pcm[(i + offset) * channels] - expected;
                sum += d * d;
            }
            return (float)Math.Sqrt(sum / (InputSamples - 400));
        }
        Assert.True(Error(signalAt) < 0.02f, $"{what}: rms error {Error(signalAt)} at {signalAt}");
        Assert.True(Error(signalAt) < MathF.Min(Error(signalAt - 1), Error(signalAt + 1)), what);
    }

    [Fact]
    public void A_looped_clip_with_the_header_joins_without_a_hole_and_one_without_has_the_encoders_silence()
    {
        var trimmed = LoopedThreeTimes(Fixture("tone-mono-44k-cbr.mp3"));
        var untrimmed = LoopedThreeTimes(Fixture("tone-mono-44k-no-header.mp3"));

        // Quieter than -40 dBFS against a tone at -6 dBFS: a dropout a player hears (the codec's pre-echo fills part of it).
        var (joined, _) = MixAnalysis.LongestSilence(trimmed, level: 0.01f);
        var (hole, _) = MixAnalysis.LongestSilence(untrimmed, fromFrame: 1, level: 0.01f);
        Assert.True(joined < 10, $"longest silence {joined} frames");
        // 576 + 529 samples before the signal and the padding after it: over 20 ms of silence at each restart.
        Assert.True(hole > 900, $"longest silence {hole} frames");
    }

    private static float[] LoopedThreeTimes(byte[] file)
    {
        var mixer = new AudioMixer();
        var clip = mixer.AddClip(MixClip.Decode(file, AudioFormat.Mp3, "tone")!);
        mixer.Play(clip, 1f, 1f, loop: true);
        var frames = (int)(mixer.GetClip(clip)!.Frames * 3);
        var output = new float[frames * 2];
        mixer.Mix(output);
        return output;
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90 })]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F })]
    public void Data_that_is_no_stream_gives_no_trim_and_no_clip(byte[] data)
    {
        Assert.False(Mp3EncoderHeader.Read(data).HasDelayAndPadding);
        Assert.Null(SampleReaders.TryOpen(data, AudioFormat.Mp3));
    }

    [Theory]
    [InlineData("tone-mono-44k-cbr.mp3")]
    [InlineData("tone-stereo-22k-vbr.mp3")]
    [InlineData("tone-mono-44k-no-header.mp3")]
    public void A_restarted_reader_gives_the_clip_again_sample_for_sample(string fixture)
    {
        using var reader = SampleReaders.TryOpen(Fixture(fixture), AudioFormat.Mp3)!;
        float[] ReadAll()
        {
            var all = new List<float>();
            var block = new float[1000];
            int n;
            while ((n = reader.Read(block)) > 0) all.AddRange(block.AsSpan(0, n));
            return [.. all];
        }

        var first = ReadAll();
        reader.Restart();
        Assert.Equal(first, ReadAll());
    }

    [Fact]
    public void A_damaged_file_keeps_its_length_with_the_broken_frames_silent_and_nothing_throws()
    {
        // Frame headers kept, the audio data of every frame but the info frame scrambled.
        var file = Fixture("tone-mono-44k-cbr.mp3");
        var rng = new Random(7);
        var at = 0;
        for (var frame = 0; AudioLengthProbe.TryReadFrameHeader(file.AsSpan(at, 4), out var header); frame++)
        {
            if (frame > 0) rng.NextBytes(file.AsSpan(at + 4, header.Length - 4));
            at += header.Length;
            if (at + 4 > file.Length) break;
        }

        var pcm = SampleReaders.DecodeAll(file, AudioFormat.Mp3, out _, out _, out var broken);
        Assert.True(broken > 0);
        Assert.Equal(InputSamples, pcm!.Length);

        var mixer = new AudioMixer();
        var clip = mixer.AddClip(MixClip.Decode(file, AudioFormat.Mp3, "damaged")!);
        var voice = mixer.Play(clip, 1f, 1f, loop: false);
        var output = new float[(InputSamples + 10) * 2];
        mixer.Mix(output);
        Assert.False(mixer.IsPlaying(voice));
    }
}
