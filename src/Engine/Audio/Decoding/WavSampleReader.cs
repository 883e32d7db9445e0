/*
 * Parses a RIFF/WAVE byte array and hands out its PCM data as interleaved floats, converting on
 * each read straight from the array, which is kept by reference and not copied. TryOpen walks the
 * chunks, remembers the format fields and builds the reader when it reaches the data chunk, so a
 * format chunk must come first. Read then advances a byte position that Restart puts back to the
 * first sample.
 */
using System.Buffers.Binary;

namespace Cobble.Audio.Decoding;

/// <summary>Reads RIFF/WAVE PCM (8, 16, 24 or 32-bit integers, or 32-bit floats; mono or stereo).</summary>
public sealed class WavSampleReader : ISampleReader
{
    private readonly byte[] _data;
    private readonly int _start;
    private readonly int _end;
    private readonly int _bytesPerSample;
    private readonly bool _float;
    /// <summary>
    /// Byte offset into the array; it stays between _start and _end and moves by whole frames, so a
    /// read begins on the first channel.
    /// </summary>
    private int _pos;

    private WavSampleReader(byte[] data, int start, int end, int channels, int rate, int bits, bool isFloat)
    {
        _data = data;
        _start = _pos = start;
        _bytesPerSample = bits / 8;
        var frame = _bytesPerSample * channels;
        // Cuts a trailing partial frame: 10 bytes of 16-bit stereo (4 bytes a frame) keep 8.
        // TryOpen lets through only 1 or 2 channels and at least 8 bits, so the divisor is not
        // zero.
        _end = start + (end - start) / frame * frame;
        Channels = channels;
        SampleRate = rate;
        _float = isFloat;
    }

    /// <summary>A reader over <paramref name="data"/>, or null when it is no WAVE file of a kind listed above.</summary>
    public static WavSampleReader? TryOpen(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        // A long, because a chunk size can be close to 4 GiB and adding it to an int could wrap;
        // the loop condition keeps the cast below in range.
        long pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= span.Length)
        {
            var at = (int)pos;
            var id = span.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > span.Length) return null;
                format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE: the real format is the first two bytes of the sub-format.
                if (format == 0xFFFE && size >= 26 && body + 26 <= span.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                var isFloat = format == 3;
                var kind = (format, bits) is (1, 8 or 16 or 24 or 32) or (3, 32);
                // With no format chunk before this one the fields are still 0, which ends here as
                // null.
                if (!kind || channels is not (1 or 2) || rate <= 0) return null;
                // Truncated files and streamed ones (size 0xFFFFFFFF) play what is there.
                var end = (int)Math.Min(body + size, span.Length);
                return new WavSampleReader(data, body, end, channels, rate, bits, isFloat);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6 bytes.
            pos = body + size + (size & 1);
        }
        return null;
    }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames => (_end - _start) / (_bytesPerSample * Channels);

    public int Read(Span<float> into)
    {
        // Whole frames only: room for 7 floats in stereo gives 6. At the end of the data this is
        // 0.
        var count = Math.Min(into.Length - into.Length % Channels, (_end - _pos) / _bytesPerSample);
        var src = _data.AsSpan(_pos, count * _bytesPerSample);
        for (var i = 0; i < count; i++)
        {
            var s = src.Slice(i * _bytesPerSample, _bytesPerSample);
            // Integers scale to -1..1. 8-bit samples are unsigned around 128, so 0 gives -1.
            // 24-bit ones are built in the top three bytes, and the arithmetic shift back extends
            // the sign: 00 00 80 becomes -8388608, thus -1. Floats pass unscaled and unclamped.
            into[i] = (_bytesPerSample, _float) switch
            {
                (1, _) => (s[0] - 128) / 128f,
                (2, _) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (3, _) => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                (4, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        _pos += count * _bytesPerSample;
        return count;
    }

    public void Restart() => _pos = _start;

    public void Dispose() { }
}
