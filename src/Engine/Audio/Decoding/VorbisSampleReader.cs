using NVorbis;

namespace Cobble.Audio.Decoding;

/// <summary>Decodes an Ogg Vorbis stream (which carries its exact length, so it needs no trimming).</summary>
public sealed class VorbisSampleReader : ISampleReader
{
    private readonly VorbisReader _reader;

    private VorbisSampleReader(VorbisReader reader)
    {
        _reader = reader;
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
    }

    /// <summary>A reader over <paramref name="data"/>, or null when it is no Vorbis stream the engine plays.</summary>
    public static VorbisSampleReader? TryOpen(byte[] data)
    {
        try
        {
            var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            if (reader.Channels is 1 or 2 && reader.SampleRate > 0) return new VorbisSampleReader(reader);
            reader.Dispose();
            return null;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    public int Channels { get; }
    public int SampleRate { get; }

    public int Read(Span<float> into)
    {
        var whole = into.Length - into.Length % Channels;
        if (whole <= 0) return 0;
        try
        {
            return _reader.ReadSamples(into[..whole]);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidOperationException
            or InvalidDataException or NullReferenceException or OverflowException)
        {
            // A damaged stream ends where it broke.
            return 0;
        }
    }

    public void Restart() => _reader.SeekTo(0);

    public void Dispose() => _reader.Dispose();
}
