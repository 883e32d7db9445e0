using Cobble.Audio.Decoding;
using Cobble.Logging;

namespace Cobble.Audio.Mixing;

/// <summary>
/// A clip as the mixer holds it: short clips decoded once into interleaved floats, long ones kept encoded
/// and decoded as they play (a voice of its own per play), so a level's music does not sit in memory as PCM.
/// </summary>
public sealed class MixClip
{
    /// <summary>Clips longer than this are decoded while they play instead of all at load.</summary>
    public const float StreamLongerThanSeconds = 8f;

    private MixClip(string name, AudioFormat format, int channels, int rate)
    {
        Name = name;
        Format = format;
        Channels = channels;
        SampleRate = rate;
    }

    public string Name { get; }
    public AudioFormat Format { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Interleaved samples of a decoded clip; null for a streamed one.</summary>
    public float[]? Samples { get; private init; }

    /// <summary>The file's bytes for a streamed clip; null for a decoded one.</summary>
    public byte[]? Encoded { get; private init; }

    /// <summary>Samples per channel (a streamed clip's from its headers).</summary>
    public long Frames { get; private init; }

    /// <summary>Play length in seconds at pitch 1.</summary>
    public float Length => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;

    public bool IsStreamed => Samples == null;

    /// <summary>Decodes (or checks, for a long clip) <paramref name="encoded"/>; null with a warning when it does not decode.</summary>
    public static MixClip? Decode(ReadOnlySpan<byte> encoded, AudioFormat format, string name)
    {
        if (format == AudioFormat.Unknown || encoded.IsEmpty)
        {
            Log.Warning(LogChannel.Engine, $"audio clip '{name}': nothing to decode as {AudioFormats.Extension(format)}");
            return null;
        }
        var bytes = encoded.ToArray();
        var estimate = AudioLengthProbe.Measure(bytes, format);
        if (estimate <= StreamLongerThanSeconds)
        {
            var pcm = SampleReaders.DecodeAll(bytes, format, out var channels, out var rate, out var broken);
            if (broken > 0) Log.Warning(LogChannel.Engine, $"audio clip '{name}': {broken} damaged frame(s) play as silence");
            // A clip whose headers did not tell its length may still be long: then it streams after all.
            if (pcm != null && pcm.Length / channels <= StreamLongerThanSeconds * rate * 1.5f)
                return new MixClip(name, format, channels, rate) { Samples = pcm, Frames = pcm.Length / channels };
            if (pcm == null)
            {
                Log.Warning(LogChannel.Engine, $"audio clip '{name}' could not be decoded as {AudioFormats.Extension(format)}");
                return null;
            }
            estimate = (float)pcm.Length / channels / rate;
        }
        using var reader = SampleReaders.TryOpen(bytes, format);
        if (reader == null)
        {
            Log.Warning(LogChannel.Engine, $"audio clip '{name}' could not be decoded as {AudioFormats.Extension(format)}");
            return null;
        }
        return new MixClip(name, format, reader.Channels, reader.SampleRate)
        {
            Encoded = bytes,
            Frames = (long)Math.Round(estimate * reader.SampleRate),
        };
    }

    /// <summary>
    /// A clip known only by its length from the file's headers, nothing decoded: for a device that cannot play
    /// (no sound card), so clips cost neither decoding time nor memory there. Voices do not start on it.
    /// </summary>
    public static MixClip? LengthOnly(ReadOnlySpan<byte> encoded, AudioFormat format, string name)
    {
        if (format == AudioFormat.Unknown || encoded.IsEmpty)
        {
            Log.Warning(LogChannel.Engine, $"audio clip '{name}': nothing to decode as {AudioFormats.Extension(format)}");
            return null;
        }
        var seconds = AudioLengthProbe.Measure(encoded, format);
        return new MixClip(name, format, 0, 44100) { Frames = (long)Math.Round(seconds * 44100.0) };
    }

    /// <summary>A decoder at the clip's first sample, for a voice that streams it.</summary>
    internal ISampleReader? OpenReader() => Encoded == null ? null : SampleReaders.TryOpen(Encoded, Format);
}
