using System.Buffers.Binary;

namespace Cobble.Audio.Decoding;

/// <summary>
/// Where an MP3 stream's audio starts and how much of the decoded signal is not the clip. Encoders write a
/// silent first frame that carries an info tag ("Xing" or "Info"); its extension holds the encoder's delay
/// (samples it put before the signal) and padding (samples after it, to fill the last frame). Trimming both,
/// plus the decoder's own filterbank delay, gives back the signal sample for sample, so a loop joins without a
/// hole. A stream without that header plays as it is.
/// </summary>
public readonly record struct Mp3EncoderHeader(int AudioStart, int InfoFrameLength, bool HasDelayAndPadding, int EncoderDelay, int Padding)
{
    /// <summary>Samples that every layer III synthesis filterbank puts before the first input sample.</summary>
    public const int DecoderDelay = 529;

    /// <summary>Decoded samples (per channel) to drop at the start.</summary>
    public int SkipStart => HasDelayAndPadding ? EncoderDelay + DecoderDelay : 0;

    /// <summary>Samples per channel of the clip itself, given the decoded total (after the info frame).</summary>
    public long ClipSamples(long decodedSamples) =>
        HasDelayAndPadding ? Math.Max(0, decodedSamples - EncoderDelay - Padding) : decodedSamples;

    /// <summary>Reads the header of the stream in <paramref name="data"/>; a stream without one gives no trim.</summary>
    public static Mp3EncoderHeader Read(ReadOnlySpan<byte> data)
    {
        var start = AudioLengthProbe.SkipId3(data);
        // The first frame header after any ID3v2 tag (junk before it is skipped the way the decoder skips it).
        while (start + 4 <= data.Length)
        {
            if (AudioLengthProbe.TryReadFrameHeader(data.Slice(start, 4), out var frame))
            {
                if (start + frame.Length > data.Length) break;
                var bytes = data.Slice(start, frame.Length);
                if (!AudioLengthProbe.IsInfoFrame(bytes)) return new Mp3EncoderHeader(start, 0, false, 0, 0);
                var ok = TryReadDelayAndPadding(bytes, frame, out var delay, out var padding);
                return new Mp3EncoderHeader(start + frame.Length, frame.Length, ok, delay, padding);
            }
            start++;
        }
        return new Mp3EncoderHeader(Math.Min(start, data.Length), 0, false, 0, 0);
    }

    private static bool TryReadDelayAndPadding(ReadOnlySpan<byte> frame, AudioLengthProbe.Mp3Frame header, out int delay, out int padding)
    {
        delay = padding = 0;
        // The info tag sits right after the side information, whose size follows from version and channels.
        var sideInfo = header.Mpeg1 ? (header.Mono ? 17 : 32) : (header.Mono ? 9 : 17);
        var at = 4 + (header.HasCrc ? 2 : 0) + sideInfo;
        if (at + 8 > frame.Length) return false;
        var tag = frame.Slice(at, 4);
        if (!tag.SequenceEqual("Xing"u8) && !tag.SequenceEqual("Info"u8)) return false;
        var flags = BinaryPrimitives.ReadUInt32BigEndian(frame.Slice(at + 4, 4));
        var ext = at + 8;
        if ((flags & 1) != 0) ext += 4;   // frame count
        if ((flags & 2) != 0) ext += 4;   // byte count
        if ((flags & 4) != 0) ext += 100; // seek table
        if ((flags & 8) != 0) ext += 4;   // quality
        // The extension: 36 bytes, delay and padding as two 12-bit numbers at byte 21, its own CRC-16 at byte 34
        // over every byte of the frame before it. Without a matching CRC the numbers are not trusted.
        if (ext + 36 > frame.Length) return false;
        var crcAt = ext + 34;
        var stored = BinaryPrimitives.ReadUInt16BigEndian(frame.Slice(crcAt, 2));
        if (Crc16(frame[..crcAt]) != stored) return false;
        var d = frame.Slice(ext + 21, 3);
        delay = (d[0] << 4) | (d[1] >> 4);
        padding = ((d[1] & 0x0F) << 8) | d[2];
        return true;
    }

    /// <summary>CRC-16 with the polynomial 0x8005, bits taken low first, starting from 0.</summary>
    internal static ushort Crc16(ReadOnlySpan<byte> data)
    {
        var crc = 0;
        foreach (var b in data)
        {
            crc ^= b;
            for (var i = 0; i < 8; i++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xA001 : crc >> 1;
        }
        return (ushort)crc;
    }
}
