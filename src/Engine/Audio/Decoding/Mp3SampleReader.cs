using NLayer;

namespace Cobble.Audio.Decoding;

/// <summary>
/// Decodes an MP3 stream with its encoder's delay and padding trimmed (see <see cref="Mp3EncoderHeader"/>):
/// the frames after the info frame go to the frame decoder one by one, the first
/// <see cref="Mp3EncoderHeader.SkipStart"/> samples are dropped, and reading stops after the clip's own
/// samples. Frames are read in place and decoded into one reused buffer, so playing allocates nothing.
/// </summary>
public sealed class Mp3SampleReader : ISampleReader
{
    private const int MaxFrameSamples = 1152 * 2;

    /// <summary>Decoded samples after which a frame no longer depends on the frames before the first one decoded.</summary>
    private const int CleanStartSamples = 576 + 512;

    private readonly byte[] _data;
    private readonly int _audioStart;
    private readonly int _streamKey;
    private readonly int _skipFrames;
    private readonly long _clipFrames;
    private readonly MpegFrameDecoder _decoder = new();
    private readonly Mp3FrameView _frame = new();
    private readonly float[] _decoded = new float[MaxFrameSamples];
    private int _pos;
    private int _decodedAt;
    private int _decodedCount;
    private long _framesLeft;
    private int _toSkip;

    private Mp3SampleReader(byte[] data, Mp3EncoderHeader header, long decodedFrames, AudioLengthProbe.Mp3Frame first)
    {
        _data = data;
        _audioStart = header.AudioStart;
        _streamKey = first.Key;
        _skipFrames = header.SkipStart;
        _clipFrames = header.ClipSamples(decodedFrames);
        Channels = first.Mono ? 1 : 2;
        SampleRate = first.SampleRate;
        // The frame decoder sets up its tables on its first frame: do that now, where the voice starts,
        // rather than in the first mix (which may run on the sound card's thread).
        _decoder.Reset();
        Restart();
        DecodeNextFrame();
        _decoder.Reset();
        Restart();
    }

    /// <summary>A reader over <paramref name="data"/>, or null when it holds no MPEG audio frames.</summary>
    public static Mp3SampleReader? TryOpen(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var decoded = AudioLengthProbe.CountMp3Samples(data, out var rate);
        if (rate <= 0 || decoded <= 0) return null;
        var header = Mp3EncoderHeader.Read(data);
        for (var pos = header.AudioStart; pos + 4 <= data.Length; pos++)
        {
            if (!AudioLengthProbe.TryReadFrameHeader(data.AsSpan(pos, 4), out var frame) || pos + frame.Length > data.Length) continue;
            return new Mp3SampleReader(data, header with { AudioStart = pos }, decoded, frame);
        }
        return null;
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
            if (_decodedAt >= _decodedCount && !DecodeNextFrame()) break;
            var frames = Math.Min((_decodedCount - _decodedAt) / Channels, (into.Length - written) / Channels);
            frames = (int)Math.Min(frames, _framesLeft);
            _decoded.AsSpan(_decodedAt, frames * Channels).CopyTo(into[written..]);
            _decodedAt += frames * Channels;
            written += frames * Channels;
            _framesLeft -= frames;
        }
        return written;
    }

    public void Restart()
    {
        // The decoder's memory of the last frame (overlap and filterbank, about 1100 samples) only reaches into
        // the delay that is skipped anyway; resetting it would have it set up its tables again (an allocation
        // at every loop). A clip whose skipped delay is shorter starts from a clean decoder.
        if (_skipFrames < CleanStartSamples) _decoder.Reset();
        _pos = _audioStart;
        _decodedAt = _decodedCount = 0;
        _toSkip = _skipFrames;
        _framesLeft = _clipFrames;
    }

    public void Dispose() { }

    /// <summary>Frames that did not decode (broken data) and were played as silence of their length.</summary>
    public int BrokenFrames { get; private set; }

    // A broken frame (a damaged or foreign file) becomes silence of the frame's length, as players conceal it:
    // the clip keeps its length and timing, nothing throws into the mix, and the decoder starts clean after it.
    private int DecodeOrConceal(int samplesPerChannel)
    {
        var expected = Math.Min(_decoded.Length, samplesPerChannel * Channels);
        try
        {
            var count = _decoder.DecodeFrame(_frame, _decoded.AsSpan());
            if (count == expected) return count;
            // A frame that gave fewer samples than it holds (its bit reservoir was damaged): the rest is silence,
            // so every later sample stays where the encoder put it.
            BrokenFrames++;
            if (count < expected) _decoded.AsSpan(Math.Max(0, count), expected - Math.Max(0, count)).Clear();
            return expected;
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidOperationException
            or InvalidDataException or NullReferenceException or OverflowException or DivideByZeroException)
        {
            BrokenFrames++;
            _decoder.Reset();
            _decoded.AsSpan(0, expected).Clear();
            return expected;
        }
    }

    // Decodes the next frame of the stream into the buffer, minus what is left of the delay to skip.
    private bool DecodeNextFrame()
    {
        while (_pos + 4 <= _data.Length)
        {
            if (!AudioLengthProbe.TryReadFrameHeader(_data.AsSpan(_pos, 4), out var header) || header.Key != _streamKey)
            {
                _pos++;
                continue;
            }
            if (_pos + header.Length > _data.Length) return false;
            _frame.Point(_data, _pos, header.Length);
            _pos += header.Length;
            var count = DecodeOrConceal(header.Samples);
            count -= count % Channels;
            var drop = Math.Min(_toSkip * Channels, count);
            _toSkip -= drop / Channels;
            _decodedAt = drop;
            _decodedCount = count;
            if (count > drop) return true;
        }
        return false;
    }
}
