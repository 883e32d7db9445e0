using Cobble.Logging;

namespace Cobble.Audio;

/// <summary>
/// A sound asset (mp3, ogg or wav) decoded by an audio device. Many sources may play one clip at
/// once. The clip belongs to the device it was loaded on; dispose it to free the device's copy.
/// </summary>
public sealed class AudioClip : IDisposable
{
    /// <param name="device">The device that decodes and later plays the clip.</param>
    /// <param name="encoded">The file's bytes.</param>
    /// <param name="fileExtension">"mp3", ".ogg", ".WAV" and so on.</param>
    /// <param name="name">Shown in logs (usually the asset path).</param>
    public AudioClip(IAudioDevice device, byte[] encoded, string fileExtension, string name)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(encoded);
        Device = device;
        Name = name ?? "";
        Format = AudioFormats.FromExtension(fileExtension);
        if (Format == AudioFormat.Unknown)
        {
            Log.Warning(LogChannel.Engine, $"audio clip '{Name}': unsupported file type '{fileExtension}' (mp3, ogg and wav load)");
            return;
        }
        Handle = device.LoadClip(encoded, AudioFormats.Extension(Format), Name);
        Length = Handle.IsValid ? device.GetClipLength(Handle) : 0f;
    }

    public string Name { get; }
    public AudioFormat Format { get; }

    /// <summary>Play length in seconds at pitch 1 (0 when unknown or not loaded).</summary>
    public float Length { get; private set; }

    /// <summary>The device's handle; invalid when decoding failed or after <see cref="Dispose"/>.</summary>
    public SoundHandle Handle { get; private set; }

    /// <summary>The device that holds the decoded clip.</summary>
    public IAudioDevice Device { get; }

    /// <summary>Frees the device's copy; voices still playing the clip stop.</summary>
    public void Dispose()
    {
        if (!Handle.IsValid) return;
        Device.ReleaseClip(Handle);
        Handle = default;
        Length = 0f;
    }

    public override string ToString() => Name;
}
