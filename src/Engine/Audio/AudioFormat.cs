namespace Cobble.Audio;

/// <summary>Encoded audio formats the engine loads.</summary>
public enum AudioFormat
{
    Unknown = 0,
    Wav,
    Ogg,
    Mp3,
}
