/*
 * Checks that a clip's length can be worked out from its encoded bytes, and that clips register
 * with and leave the audio device properly. EncodedAudio builds the sample files in memory, and
 * NullAudioDevice stands in for real output while counting loaded clips and tracking voices.
 * Length is tested through AudioClip for good files and directly on AudioLengthProbe for broken
 * ones.
 */
using Cobble.Audio;
using Cobble.Platform.Null;
using Cobble.Tests.Logging;

namespace Cobble.Tests.Audio;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because a test here reads
/// warnings from shared log state.
/// </summary>
[Collection(GlobalLogStateCollection.Name)]
public sealed class AudioClipTests
{
    /// <summary>
    /// Expected lengths are sample frames divided by the rate: 66150 / 44100 is 1.5 s. An MPEG-1
    /// layer III frame holds 1152 samples and an MPEG-2 one 576, so 100 frames at 44100 Hz last
    /// about 2.61 s and 50 at 22050 Hz about 1.31 s.
    /// </summary>
    public static TheoryData<string, byte[], string, float> Files => new()
    {
        { "wav mono 16-bit", EncodedAudio.Wav(66150, 44100), "wav", 1.5f },
        { "wav stereo 8-bit with an odd extra chunk", EncodedAudio.Wav(5512, 22050, channels: 2, bits: 8, extraChunk: true), "wav", 5512 / 22050f },
        { "wav stereo float", EncodedAudio.Wav(96000, 48000, channels: 2, bits: 32, formatTag: 3), "wav", 2f },
        { "mp3 mpeg-1", EncodedAudio.Mp3(100), "mp3", 100 * 1152 / 44100f },
        { "mp3 mpeg-2 behind a tag, junk and an info frame", EncodedAudio.Mp3(50, mpeg2: true, id3: true, infoFrame: true, junkBefore: 300), "mp3", 50 * 576 / 22050f },
        { "ogg vorbis", EncodedAudio.Ogg(44100, 132300), "ogg", 3f },
        { "ogg vorbis cut inside a packet", EncodedAudio.Ogg(22050, 33075, cutInPacket: true), "ogg", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_clip_knows_its_length_from_the_file_without_decoding(string what, byte[] file, string extension, float seconds)
    {
        using var device = new NullAudioDevice();
        var clip = new AudioClip(device, file, extension, what);
        Assert.True(clip.Handle.IsValid);
        Assert.Equal(seconds, clip.Length, 0.001f);
    }

    /// <summary>
    /// Each entry must measure as zero. The cut at 24 bytes keeps the 12-byte RIFF header, the
    /// 8-byte chunk header and only 4 bytes of the format. The ID3 entry is 12 bytes long, yet its
    /// four size bytes are at their maximum of 0x7F, so a reader that trusted them would run past
    /// the end.
    /// </summary>
    public static TheoryData<string, byte[], AudioFormat> BrokenFiles => new()
    {
        { "empty", [], AudioFormat.Wav },
        { "riff magic only", "RIFF"u8.ToArray(), AudioFormat.Wav },
        { "wav cut inside the format chunk", EncodedAudio.Wav(100).AsSpan(0, 24).ToArray(), AudioFormat.Wav },
        { "wav cut before the data chunk", EncodedAudio.Wav(100).AsSpan(0, 40).ToArray(), AudioFormat.Wav },
        { "ogg magic only", "OggS"u8.ToArray(), AudioFormat.Ogg },
        { "ogg with a page size past the end", EncodedAudio.Ogg(44100, 1000).AsSpan(0, 60).ToArray(), AudioFormat.Ogg },
        { "half an mp3 frame header", [0xFF, 0xFB], AudioFormat.Mp3 },
        { "an id3 tag claiming more than there is", [.. "ID3"u8, 3, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F, 0xFF, 0xFB], AudioFormat.Mp3 },
        { "a wav read as mp3", EncodedAudio.OneSecondWav(), AudioFormat.Mp3 },
        { "an mp3 read as ogg", EncodedAudio.Mp3(10), AudioFormat.Ogg },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Cut_off_or_foreign_data_measures_as_zero_without_throwing(string what, byte[] data, AudioFormat format)
    {
        // Passes the case name as the failure message, which a plain equality check would not
        // show.
        Assert.True(0f == AudioLengthProbe.Measure(data, format), what);
    }

    [Theory]
    [InlineData("wav", AudioFormat.Wav)]
    [InlineData(".WAV", AudioFormat.Wav)]
    [InlineData("Ogg", AudioFormat.Ogg)]
    [InlineData(".mp3", AudioFormat.Mp3)]
    public void The_file_extension_is_read_in_any_spelling(string extension, AudioFormat format)
    {
        using var device = new NullAudioDevice();
        var clip = new AudioClip(device, EncodedAudio.OneSecondWav(), extension, "clip");
        Assert.Equal(format, clip.Format);
        Assert.True(clip.Handle.IsValid);
    }

    [Fact]
    public void An_unsupported_file_type_warns_with_the_clip_name_and_gives_a_clip_that_plays_nothing()
    {
        using var scope = new LogTestScope();
        using var device = new NullAudioDevice();
        var clip = new AudioClip(device, [1, 2, 3], ".flac", "horn-" + scope.Marker);
        Assert.False(clip.Handle.IsValid);
        Assert.Equal(0, device.LoadedClipCount);
        // The marker in the clip name picks this test's own entries out of the log.
        Assert.Single(scope.Sink.Matching(scope.Marker), e => e.Level == Cobble.Logging.LogLevel.Warning);
        // The invalid handle is still accepted by Play, which answers 0 instead of a voice.
        Assert.Equal(0, device.Play(clip.Handle, 1f, 1f, loop: false));
    }

    [Fact]
    public void Disposing_a_clip_frees_it_and_stops_its_voices()
    {
        using var device = new NullAudioDevice();
        var clip = new AudioClip(device, EncodedAudio.OneSecondWav(), "wav", "hum");
        var other = new AudioClip(device, EncodedAudio.OneSecondWav(), "wav", "bell");
        var voice = device.Play(clip.Handle, 1f, 1f, loop: true);
        var otherVoice = device.Play(other.Handle, 1f, 1f, loop: true);

        clip.Dispose();
        // The second call must change nothing: the other clip stays loaded and the count stays at
        // 1.
        clip.Dispose();

        Assert.False(clip.Handle.IsValid);
        Assert.False(device.IsPlaying(voice));
        // Only voices of the disposed clip stop, though both clips were made from the same kind of
        // data.
        Assert.True(device.IsPlaying(otherVoice));
        Assert.Equal(1, device.LoadedClipCount);
    }
}
