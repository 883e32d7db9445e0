using System.Buffers.Binary;

namespace Cobble.Audio.Mixing;

/// <summary>
/// Keeps the mixed output (interleaved stereo floats) up to a cap set up front, so recording never allocates
/// while the game runs; what comes after the cap is counted but not kept. Writes itself as a WAV file.
/// </summary>
public sealed class MixRecording : IMixSink
{
    private readonly float[] _samples;
    private int _count;

    public MixRecording(int sampleRate, float maxSeconds)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _samples = new float[(int)Math.Ceiling(Math.Max(0f, maxSeconds) * sampleRate) * AudioMixer.OutputChannels];
    }

    public int SampleRate { get; }

    /// <summary>Interleaved stereo samples kept so far.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>Frames kept so far.</summary>
    public int Frames => _count / AudioMixer.OutputChannels;

    /// <summary>Frames that came after the cap and were dropped.</summary>
    public long DroppedFrames { get; private set; }

    public float Seconds => (float)Frames / SampleRate;

    public void Write(ReadOnlySpan<float> frames)
    {
        var room = Math.Min(frames.Length, _samples.Length - _count);
        frames[..room].CopyTo(_samples.AsSpan(_count));
        _count += room;
        DroppedFrames += (frames.Length - room) / AudioMixer.OutputChannels;
    }

    /// <summary>Forgets what was kept (the cap stays).</summary>
    public void Clear()
    {
        _count = 0;
        DroppedFrames = 0;
    }

    /// <summary>Writes what was kept as 16-bit stereo PCM WAV.</summary>
    public void WriteWav(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var dataBytes = _count * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), AudioMixer.OutputChannels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), SampleRate * AudioMixer.OutputChannels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), AudioMixer.OutputChannels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        output.Write(header);
        var block = new byte[8192];
        for (var i = 0; i < _count;)
        {
            var n = Math.Min(block.Length / 2, _count - i);
            for (var k = 0; k < n; k++)
                BinaryPrimitives.WriteInt16LittleEndian(block.AsSpan(k * 2), (short)MathF.Round(Math.Clamp(_samples[i + k], -1f, 1f) * short.MaxValue));
            output.Write(block, 0, n * 2);
            i += n;
        }
    }
}
