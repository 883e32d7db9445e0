/*
 * Writes the 44-byte header and then the samples, interleaved left and right for stereo or
 * averaged into one channel for mono.
 */
namespace SoundForge;

/// <summary>Writes a track as 16-bit PCM WAV, the encoder's input.</summary>
internal static class Wav
{
    public static void Write(string path, Track track, bool stereo)
    {
        var channels = stereo ? 2 : 1;
        using var w = new BinaryWriter(File.Create(path));
        var bytes = track.Length * channels * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8 leading bytes, so it is the other 36 header bytes
        // plus the data.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(Track.Rate);
        w.Write(Track.Rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        for (var i = 0; i < track.Length; i++)
        {
            if (stereo)
            {
                w.Write(ToShort(track.Left[i]));
                w.Write(ToShort(track.Right[i]));
            }
            else w.Write(ToShort((track.Left[i] + track.Right[i]) * 0.5f));
        }
    }

    /// <summary>
    /// Clamping first keeps overshoot from wrapping round: 1.2 becomes 32767 and -1 becomes -32767.
    /// </summary>
    private static short ToShort(float s) => (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
}
