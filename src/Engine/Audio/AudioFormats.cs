namespace Cobble.Audio;

/// <summary>Maps file extensions to <see cref="AudioFormat"/> and back.</summary>
public static class AudioFormats
{
    /// <summary>Reads "wav", ".WAV", "ogg", ".mp3" and the like; anything else is <see cref="AudioFormat.Unknown"/>.</summary>
    public static AudioFormat FromExtension(string? extension)
    {
        if (string.IsNullOrEmpty(extension)) return AudioFormat.Unknown;
        var ext = extension.AsSpan();
        if (ext[0] == '.') ext = ext[1..];
        if (ext.Equals("wav", StringComparison.OrdinalIgnoreCase)) return AudioFormat.Wav;
        if (ext.Equals("ogg", StringComparison.OrdinalIgnoreCase)) return AudioFormat.Ogg;
        if (ext.Equals("mp3", StringComparison.OrdinalIgnoreCase)) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>The canonical extension with its dot (".wav"), or "" for unknown formats.</summary>
    public static string Extension(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        _ => "",
    };
}
