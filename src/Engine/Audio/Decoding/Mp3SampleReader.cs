using NLayer;

namespace Cobble.Audio.Decoding;

/// <summary>
/// Decodes an MP3 stream with its encoder's delay and padding trimmed (see <see cref="Mp3EncoderHeader"/>):
/// the decoder is given the frames after the info frame, the first <see cref="Mp3EncoderHeader.SkipStart"/>
/// samples are dropped, and reading stops after the clip's own samples.
/// </summary>
public sealed class Mp3SampleReader : ISampleReader
{
    private readonly byte[] _data;
    private readonly int _audioStart;
    private readonly int _skipFrames;
    private readonly long _clipFrames;
    private MpegFile _file;
    private long _framesLeft;
    private int _toSkip;

    private Mp3SampleReader(byte[] data, Mp3EncoderHeader header, long decodedFrames)
    {
        _data = data;
        _audioStart = header.AudioStart;
        _skipFrames = header.SkipStart;
        _clipFrames = header.ClipSamples(decodedFrames);
        _file = Open();
        Channels = _file.Channels;
        SampleRate = _file.SampleRate;
        Rewind();
    }

    /// <summary>The header read from the file (delay and padding, or none).</summary>
    public static Mp3EncoderHeader HeaderOf(ReadOnlySpan<byte> data) => Mp3EncoderHeader.Read(data);

    /// <summary>A reader over <paramref name="data"/>, or null when it holds no MPEG audio frames.</summary>
    public static Mp3SampleReader? TryOpen(byte[] data)
    {
        var decoded = AudioLengthProbe.CountMp3Samples(data, out var rate);
        if (rate <= 0 || decoded <= 0) return null;
        var header = Mp3EncoderHeader.Read(data);
        if (header.AudioStart >= data.Length) return null;
        try
        {
            var reader = new Mp3SampleReader(data, header, decoded);
            return reader.Channels is 1 or 2 && reader.SampleRate > 0 ? reader : null;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return null;
        }
    }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel of the clip (after trimming).</summary>
    public long Frames => _clipFrames;

    public int Read(Span<float> into)
    {
        var written = 0;
        while (written + Channels <= into.Length && _framesLeft > 0)
        {
            var want = (int)Math.Min((into.Length - written) / Channels, _framesLeft + _toSkip) * Channels;
            var got = _file.ReadSamples(into.Slice(written, want));
            got -= got % Channels;
            if (got <= 0) break;
            if (_toSkip > 0)
            {
                // Drop the delay in place: move what follows it to where it started.
                var drop = Math.Min(_toSkip, got / Channels) * Channels;
                _toSkip -= drop / Channels;
                into.Slice(written + drop, got - drop).CopyTo(into.Slice(written));
                got -= drop;
            }
            var frames = (int)Math.Min(got / Channels, _framesLeft);
            _framesLeft -= frames;
            written += frames * Channels;
        }
        return written;
    }

    public void Restart()
    {
        _file.Dispose();
        _file = Open();
        Rewind();
    }

    public void Dispose() => _file.Dispose();

    private MpegFile Open() => new(new MemoryStream(_data, _audioStart, _data.Length - _audioStart, writable: false));

    private void Rewind()
    {
        _toSkip = _skipFrames;
        _framesLeft = _clipFrames;
    }
}
