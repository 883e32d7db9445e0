using System.Buffers.Binary;

namespace Cobble.Tests.Audio;

/// <summary>Builds small encoded files in memory: real headers and frame layouts, silent payloads.</summary>
internal static class EncodedAudio
{
    /// <summary>A RIFF/WAVE file with <paramref name="frames"/> sample frames (format 1 = PCM, 3 = float).</summary>
    public static byte[] Wav(int frames, int sampleRate = 44100, int channels = 1, int bits = 16, int formatTag = 1, bool extraChunk = false)
    {
        var blockAlign = channels * bits / 8;
        var dataSize = frames * blockAlign;
        var junk = extraChunk ? 8 + 3 + 1 : 0; // odd-sized chunk plus its pad byte
        var bytes = new byte[44 + junk + dataSize];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(bytes.Length - 8));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], (ushort)formatTag);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        var at = 36;
        if (extraChunk)
        {
            "LIST"u8.CopyTo(s[at..]);
            BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], 3);
            at += junk;
        }
        "data"u8.CopyTo(s[at..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], (uint)dataSize);
        return bytes;
    }

    /// <summary>One second of mono 16-bit audio at 8 kHz.</summary>
    public static byte[] OneSecondWav() => Wav(8000, 8000);

    /// <summary>
    /// MPEG audio frames with zero payloads: MPEG-1 layer III at 128 kbit/s, 44.1 kHz, or MPEG-2 layer III
    /// at 64 kbit/s, 22.05 kHz. Optionally behind an ID3v2 tag and led by a VBR info frame.
    /// </summary>
    public static byte[] Mp3(int frames, bool mpeg2 = false, bool id3 = false, bool infoFrame = false, int junkBefore = 0)
    {
        var header = mpeg2 ? new byte[] { 0xFF, 0xF3, 0x82, 0x00 } : [0xFF, 0xFB, 0x90, 0x00];
        var frameLength = mpeg2 ? 72 * 64000 / 22050 + 1 : 144 * 128000 / 44100;
        var output = new List<byte>();
        if (id3)
        {
            output.AddRange("ID3"u8.ToArray());
            output.AddRange([3, 0, 0, 0, 0, 1, 0]); // 128-byte tag body, sync-safe size
            output.AddRange(new byte[128]);
        }
        if (junkBefore > 0)
        {
            // Starts with a lone MPEG-1 header that no frame follows: a false sync, not the stream.
            output.AddRange([0xFF, 0xFB, 0x90, 0x00]);
            for (var i = 4; i < junkBefore; i++) output.Add((byte)(i * 37));
        }
        for (var f = 0; f < frames + (infoFrame ? 1 : 0); f++)
        {
            var frame = new byte[frameLength];
            header.CopyTo(frame, 0);
            if (infoFrame && f == 0) "Info"u8.CopyTo(frame.AsSpan(36));
            output.AddRange(frame);
        }
        output.AddRange("TAG"u8.ToArray());
        output.AddRange(new byte[125]);
        return [.. output];
    }

    /// <summary>
    /// An Ogg Vorbis layout: identification page, then audio pages ending at <paramref name="lastGranule"/>,
    /// optionally followed by a page on which no packet ends (a file cut in the middle of a packet).
    /// </summary>
    public static byte[] Ogg(int sampleRate, long lastGranule, int audioPages = 3, bool cutInPacket = false)
    {
        var output = new List<byte>();
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)sampleRate);
        AddPage(output, 0, id, 0x02);
        AddPage(output, 0, new byte[40], 0); // comment and setup headers
        for (var p = 1; p <= audioPages; p++)
        {
            var granule = p == audioPages ? lastGranule : lastGranule * p / audioPages;
            AddPage(output, granule, new byte[300], p == audioPages ? (byte)0x04 : (byte)0);
            if (p == 1) AddPage(output, -1, new byte[255], 0); // a page on which no packet ends
        }
        if (cutInPacket) AddPage(output, -1, new byte[255], 0);
        return [.. output];
    }

    private static void AddPage(List<byte> output, long granule, byte[] body, byte flags)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(flags);
        var g = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(g, granule);
        page.AddRange(g);
        page.AddRange([0x11, 0x22, 0x33, 0x44]); // serial
        page.AddRange(new byte[8]); // sequence and checksum (not checked when measuring)
        var segments = new List<byte>();
        var left = body.Length;
        while (left >= 255)
        {
            segments.Add(255);
            left -= 255;
        }
        segments.Add((byte)left);
        page.Add((byte)segments.Count);
        page.AddRange(segments);
        page.AddRange(body);
        output.AddRange(page);
    }
}
