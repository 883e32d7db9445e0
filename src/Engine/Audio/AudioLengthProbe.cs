using System.Buffers.Binary;

namespace Cobble.Audio;

/// <summary>
/// Reads the play length of an encoded clip from its headers and frame layout, without decoding
/// any samples. The silent devices use it (nothing else decodes there), and the native device uses it
/// to decide early whether a clip is long enough to be streamed.
/// </summary>
public static class AudioLengthProbe
{
    private static readonly int[] Mpeg1Layer1Kbps = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] Mpeg1Layer2Kbps = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] Mpeg1Layer3Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Layer1Kbps = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] Mpeg2Layer23Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    /// <summary>Length in seconds, or 0 when the data does not parse as <paramref name="format"/>.</summary>
    public static float Measure(ReadOnlySpan<byte> data, AudioFormat format) => format switch
    {
        AudioFormat.Wav => MeasureWav(data),
        AudioFormat.Ogg => MeasureOgg(data),
        AudioFormat.Mp3 => MeasureMp3(data),
        _ => 0f,
    };

    /// <summary>RIFF/WAVE: the data chunk's size over the format chunk's byte rate.</summary>
    public static float MeasureWav(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        long pos = 12;
        double bytesPerSecond = 0;
        while (pos + 8 <= data.Length)
        {
            var at = (int)pos;
            var id = data.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) return 0f;
                var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                var byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 8, 4));
                var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
                bytesPerSecond = byteRate != 0 ? byteRate : (double)sampleRate * blockAlign;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bytesPerSecond <= 0) return 0f;
                // Truncated files and streamed ones (size 0xFFFFFFFF) play what is there.
                var size32 = Math.Min(size, data.Length - body);
                return (float)(size32 / bytesPerSecond);
            }
            pos = body + size + (size & 1);
        }
        return 0f;
    }

    /// <summary>Ogg Vorbis: the last granule position of the Vorbis stream over its sample rate.</summary>
    public static float MeasureOgg(ReadOnlySpan<byte> data)
    {
        var pos = 0;
        var haveStream = false;
        uint serial = 0;
        uint rate = 0;
        long lastGranule = -1;
        while (pos + 27 <= data.Length)
        {
            if (!data.Slice(pos, 4).SequenceEqual("OggS"u8))
            {
                var next = data[(pos + 1)..].IndexOf("OggS"u8);
                if (next < 0) break;
                pos += 1 + next;
                continue;
            }
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(pos + 6, 8));
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 14, 4));
            int segments = data[pos + 26];
            var body = pos + 27 + segments;
            if (body > data.Length) break;
            var bodySize = 0;
            for (var i = 0; i < segments; i++) bodySize += data[pos + 27 + i];
            if (body + bodySize > data.Length) break;

            if (!haveStream)
            {
                // A stream's first page carries the codec's identification packet.
                var packet = data.Slice(body, bodySize);
                if (packet.Length >= 16 && packet[0] == 1 && packet.Slice(1, 6).SequenceEqual("vorbis"u8))
                {
                    rate = BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(12, 4));
                    serial = pageSerial;
                    haveStream = true;
                }
            }
            else if (pageSerial == serial && granule >= 0)
            {
                // -1 marks a page on which no packet ends.
                lastGranule = granule;
            }
            pos = body + bodySize;
        }
        return rate > 0 && lastGranule > 0 ? (float)((double)lastGranule / rate) : 0f;
    }

    /// <summary>
    /// MPEG audio (layers I-III): counts frames after any ID3v2 tag, skipping a VBR info frame, less the
    /// encoder's delay and padding when its header gives them (the decoder trims those).
    /// </summary>
    public static float MeasureMp3(ReadOnlySpan<byte> data)
    {
        var samples = CountMp3Samples(data, out var rate);
        if (rate <= 0) return 0f;
        samples = Decoding.Mp3EncoderHeader.Read(data).ClipSamples(samples);
        return (float)((double)samples / rate);
    }

    /// <summary>Samples per channel in the stream's audio frames (the info frame not counted), and their rate.</summary>
    internal static long CountMp3Samples(ReadOnlySpan<byte> data, out int rate)
    {
        var pos = SkipId3(data);
        long samples = 0;
        rate = 0;
        var streamKey = -1;
        while (pos + 4 <= data.Length)
        {
            if (!TryReadFrameHeader(data.Slice(pos, 4), out var frame) || (streamKey >= 0 && frame.Key != streamKey))
            {
                pos++;
                continue;
            }
            if (pos + frame.Length > data.Length) break;
            if (streamKey < 0)
            {
                // A lone sync pattern in junk is not a stream: the next frame must follow on.
                var next = pos + frame.Length;
                if (next + 4 <= data.Length
                    && (!TryReadFrameHeader(data.Slice(next, 4), out var following) || following.Key != frame.Key))
                {
                    pos++;
                    continue;
                }
                streamKey = frame.Key;
                rate = frame.SampleRate;
                if (IsInfoFrame(data.Slice(pos, frame.Length)))
                {
                    pos += frame.Length;
                    continue;
                }
            }
            samples += frame.Samples;
            pos += frame.Length;
        }
        return samples;
    }

    internal static int SkipId3(ReadOnlySpan<byte> data)
    {
        if (data.Length < 10 || !data[..3].SequenceEqual("ID3"u8)) return 0;
        var size = ((data[6] & 0x7F) << 21) | ((data[7] & 0x7F) << 14) | ((data[8] & 0x7F) << 7) | (data[9] & 0x7F);
        var footer = (data[5] & 0x10) != 0 ? 10 : 0;
        return (int)Math.Min(data.Length, 10L + size + footer);
    }

    internal static bool IsInfoFrame(ReadOnlySpan<byte> frame)
    {
        // Encoders put "Xing"/"Info" (or "VBRI") in a silent first frame that decoders skip.
        var head = frame[4..Math.Min(frame.Length, 48)];
        return head.IndexOf("Xing"u8) >= 0 || head.IndexOf("Info"u8) >= 0 || head.IndexOf("VBRI"u8) >= 0;
    }

    /// <summary>One frame header: its length in bytes, samples per channel, rate, the stream key (version, layer, rate),
    /// and what fixes where the side information ends (MPEG-1 or not, mono or not, a CRC word after the header).</summary>
    internal readonly record struct Mp3Frame(int Length, int Samples, int SampleRate, int Key, bool Mpeg1, bool Mono, bool HasCrc);

    internal static bool TryReadFrameHeader(ReadOnlySpan<byte> h, out Mp3Frame frame)
    {
        frame = default;
        if (h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return false;
        var version = (h[1] >> 3) & 3; // 0: MPEG 2.5, 1: reserved, 2: MPEG 2, 3: MPEG 1
        var layerBits = (h[1] >> 1) & 3; // 1: layer III, 2: layer II, 3: layer I
        var bitrateIndex = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        var padding = (h[2] >> 1) & 1;
        if (version == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;

        var mpeg1 = version == 3;
        var layer = 4 - layerBits;
        var rate = Mpeg1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        var kbps = (mpeg1, layer) switch
        {
            (true, 1) => Mpeg1Layer1Kbps[bitrateIndex],
            (true, 2) => Mpeg1Layer2Kbps[bitrateIndex],
            (true, _) => Mpeg1Layer3Kbps[bitrateIndex],
            (false, 1) => Mpeg2Layer1Kbps[bitrateIndex],
            _ => Mpeg2Layer23Kbps[bitrateIndex],
        };
        var bitrate = kbps * 1000;
        int length, samples;
        if (layer == 1)
        {
            length = (12 * bitrate / rate + padding) * 4;
            samples = 384;
        }
        else if (layer == 2 || mpeg1)
        {
            length = 144 * bitrate / rate + padding;
            samples = 1152;
        }
        else
        {
            length = 72 * bitrate / rate + padding;
            samples = 576;
        }
        if (length < 4) return false;
        var mono = (h[3] >> 6) == 3;
        var hasCrc = (h[1] & 1) == 0;
        frame = new Mp3Frame(length, samples, rate, (version << 4) | (layerBits << 2) | rateIndex, mpeg1, mono, hasCrc);
        return true;
    }
}
