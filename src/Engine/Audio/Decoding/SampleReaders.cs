namespace Cobble.Audio.Decoding;

/// <summary>Opens the decoder for an encoded clip by its format.</summary>
public static class SampleReaders
{
    /// <summary>A reader at the clip's first sample, or null when the bytes do not decode as <paramref name="format"/>.</summary>
    public static ISampleReader? TryOpen(byte[] data, AudioFormat format) => format switch
    {
        AudioFormat.Mp3 => Mp3SampleReader.TryOpen(data),
        AudioFormat.Ogg => VorbisSampleReader.TryOpen(data),
        AudioFormat.Wav => WavSampleReader.TryOpen(data),
        _ => null,
    };

    /// <summary>Decodes a whole clip into interleaved floats (with its channels and rate); null when it does not decode.</summary>
    public static float[]? DecodeAll(byte[] data, AudioFormat format, out int channels, out int sampleRate) =>
        DecodeAll(data, format, out channels, out sampleRate, out _);

    /// <summary>As above, and how many MP3 frames were broken and played as silence.</summary>
    public static float[]? DecodeAll(byte[] data, AudioFormat format, out int channels, out int sampleRate, out int brokenFrames)
    {
        channels = sampleRate = brokenFrames = 0;
        using var reader = TryOpen(data, format);
        if (reader == null) return null;
        channels = reader.Channels;
        sampleRate = reader.SampleRate;
        var estimate = AudioLengthProbe.Measure(data, format);
        var buffer = new float[Math.Max(4096, (int)(estimate * sampleRate * channels) + channels)];
        var count = 0;
        while (true)
        {
            if (buffer.Length - count < 4096) Array.Resize(ref buffer, buffer.Length * 2);
            var got = reader.Read(buffer.AsSpan(count));
            if (got <= 0) break;
            count += got;
        }
        if (reader is Mp3SampleReader mp3) brokenFrames = mp3.BrokenFrames;
        if (count < channels) return null;
        if (count != buffer.Length) Array.Resize(ref buffer, count);
        return buffer;
    }
}
