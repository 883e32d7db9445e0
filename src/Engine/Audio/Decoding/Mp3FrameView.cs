using NLayer;

namespace Cobble.Audio.Decoding;

/// <summary>
/// One MPEG audio frame of an encoded file, shown to the frame decoder without copying: the same object is
/// pointed at each frame in turn, so decoding a stream allocates nothing per frame.
/// </summary>
internal sealed class Mp3FrameView : IMpegFrame
{
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    private byte[] _data = [];
    private int _start;
    private int _end;
    private int _bitPos;

    /// <summary>Points the view at the frame of <paramref name="length"/> bytes at <paramref name="start"/>.</summary>
    public void Point(byte[] data, int start, int length)
    {
        _data = data;
        _start = start;
        _end = start + length;
        var h1 = data[start + 1];
        var h2 = data[start + 2];
        var h3 = data[start + 3];
        var version = (h1 >> 3) & 3;
        Version = version switch { 3 => MpegVersion.Version1, 2 => MpegVersion.Version2, _ => MpegVersion.Version25 };
        Layer = ((h1 >> 1) & 3) switch { 3 => MpegLayer.LayerI, 2 => MpegLayer.LayerII, _ => MpegLayer.LayerIII };
        HasCrc = (h1 & 1) == 0;
        BitRateIndex = h2 >> 4;
        SampleRateIndex = (h2 >> 2) & 3;
        SampleRate = Mpeg1Rates[SampleRateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        ChannelMode = (MpegChannelMode)(h3 >> 6);
        ChannelModeExtension = (h3 >> 4) & 3;
        IsCopyrighted = (h3 & 8) != 0;
        FrameLength = length;
        SampleCount = Layer == MpegLayer.LayerI ? 384 : Layer == MpegLayer.LayerIII && Version != MpegVersion.Version1 ? 576 : 1152;
        var padding = (h2 >> 1) & 1;
        // Back from the frame's length: the bit rate it was coded at.
        BitRate = Layer == MpegLayer.LayerI
            ? (length / 4 - padding) * SampleRate / 12
            : (length - padding) * SampleRate / (SampleCount / 8);
        Reset();
    }

    public int SampleRate { get; private set; }
    public int SampleRateIndex { get; private set; }
    public int FrameLength { get; private set; }
    public int BitRate { get; private set; }
    public MpegVersion Version { get; private set; }
    public MpegLayer Layer { get; private set; }
    public MpegChannelMode ChannelMode { get; private set; }
    public int ChannelModeExtension { get; private set; }
    public int SampleCount { get; private set; }
    public int BitRateIndex { get; private set; }
    public bool IsCopyrighted { get; private set; }
    public bool HasCrc { get; private set; }
    public bool IsCorrupted => false;

    /// <summary>Back to the first bit after the header (and its CRC word).</summary>
    public void Reset() => _bitPos = (_start + 4 + (HasCrc ? 2 : 0)) * 8;

    /// <summary>The next <paramref name="bitCount"/> bits (at most 32), high bit first; -1 past the frame's end.</summary>
    public int ReadBits(int bitCount)
    {
        if (bitCount < 1 || bitCount > 32) throw new ArgumentOutOfRangeException(nameof(bitCount));
        if (_bitPos + bitCount > _end * 8) return -1;
        var value = 0;
        var left = bitCount;
        while (left > 0)
        {
            var b = _data[_bitPos >> 3];
            var used = _bitPos & 7;
            var take = Math.Min(8 - used, left);
            value = (value << take) | ((b >> (8 - used - take)) & ((1 << take) - 1));
            left -= take;
            _bitPos += take;
        }
        return value;
    }
}
