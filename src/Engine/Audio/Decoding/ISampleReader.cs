namespace Cobble.Audio.Decoding;

/// <summary>A clip's decoded samples in order, interleaved by channel, that can start again from the first.</summary>
public interface ISampleReader : IDisposable
{
    int Channels { get; }
    int SampleRate { get; }

    /// <summary>Fills <paramref name="into"/> with whole frames; returns the number of floats written, 0 at the end.</summary>
    int Read(Span<float> into);

    /// <summary>Goes back to the clip's first sample (a loop's restart).</summary>
    void Restart();
}
