namespace Cobble.Audio.Mixing;

/// <summary>Receives the offline device's mixed output as it is made (interleaved stereo floats).</summary>
public interface IMixSink
{
    void Write(ReadOnlySpan<float> frames);
}
