using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cobble.Audio;
using Cobble.Audio.Mixing;
using Cobble.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cobble.Platform.Raylib;

/// <summary>
/// Sound through the native library's output device. The engine's own <see cref="AudioMixer"/> does the
/// mixing (clips decoded with their encoders' delay and padding trimmed, gapless loops, gliding volume and
/// pitch); the device pulls the mix through one float stream whose callback runs on the library's audio
/// thread, so sound goes on through a long frame. Every mixer call is made under one lock.
/// Without an output device (no sound card) the device logs one warning and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int SampleRate = 44100;

    /// <summary>Frames the library asks for at once (about 23 ms): short enough for quick starts.</summary>
    private const int StreamBufferFrames = 1024;

    // The stream callback has no user pointer: it reaches the open device through this.
    private static RaylibAudioDevice? s_Open;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly Lock _gate = new();
    private AudioStream _stream;
    private bool _deviceOpen;
    private int _callbackFailures;

    /// <summary>Opens the default output device; failing that the device is silent.</summary>
    public RaylibAudioDevice()
    {
        try
        {
            Rl.InitAudioDevice();
            _deviceOpen = Rl.IsAudioDeviceReady();
            if (!_deviceOpen)
            {
                Log.Warning(LogChannel.Engine, "no audio output device: the game runs without sound");
                return;
            }
            Rl.SetMasterVolume(1f);
            Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            _stream = Rl.LoadAudioStream(SampleRate, 32, AudioMixer.OutputChannels);
            if (!Rl.IsAudioStreamValid(_stream))
            {
                Log.Warning(LogChannel.Engine, "audio output stream could not open: the game runs without sound");
                Rl.CloseAudioDevice();
                _deviceOpen = false;
                return;
            }
            s_Open = this;
            Rl.SetAudioStreamCallback(_stream, &FillStream);
            Rl.PlayAudioStream(_stream);
        }
        catch (Exception ex)
        {
            _deviceOpen = false;
            Log.Warning(LogChannel.Engine, "audio could not start: the game runs without sound", ex);
        }
    }

    public bool IsAvailable => _deviceOpen;

    public float MasterVolume
    {
        get
        {
            lock (_gate) return _mixer.MasterVolume;
        }
        set
        {
            lock (_gate) _mixer.MasterVolume = value;
        }
    }

    public SoundHandle LoadClip(ReadOnlySpan<byte> encoded, string fileExtension, string debugName)
    {
        // Decoding runs outside the lock, so the audio thread never waits for it; without a sound card nothing
        // is decoded at all (nothing will play), only the length is read.
        var format = AudioFormats.FromExtension(fileExtension);
        var clip = _deviceOpen ? MixClip.Decode(encoded, format, debugName) : MixClip.LengthOnly(encoded, format, debugName);
        if (clip == null) return default;
        lock (_gate) return _mixer.AddClip(clip);
    }

    public float GetClipLength(SoundHandle clip)
    {
        lock (_gate) return _mixer.GetClip(clip)?.Length ?? 0f;
    }

    public void ReleaseClip(SoundHandle clip)
    {
        lock (_gate) _mixer.ReleaseClip(clip);
    }

    public int Play(SoundHandle clip, float volume, float pitch, bool loop)
    {
        if (!_deviceOpen) return 0;
        lock (_gate) return _mixer.Play(clip, volume, pitch, loop);
    }

    public void Stop(int voice)
    {
        lock (_gate) _mixer.Stop(voice);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        lock (_gate) _mixer.SetVoiceVolume(voice, volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        lock (_gate) _mixer.SetVoicePitch(voice, pitch);
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate) return _mixer.IsPlaying(voice);
    }

    /// <summary>The audio thread mixes by itself; a failure there is reported here, on the main thread.</summary>
    public void Update(float unscaledDeltaTime)
    {
        var failures = Interlocked.Exchange(ref _callbackFailures, 0);
        if (failures > 0) Log.Warning(LogChannel.Engine, $"audio: {failures} output block(s) could not be mixed and stayed silent");
    }

    public void Dispose()
    {
        if (_deviceOpen)
        {
            Rl.StopAudioStream(_stream);
            s_Open = null;
            Rl.UnloadAudioStream(_stream);
            Rl.CloseAudioDevice();
        }
        _deviceOpen = false;
        lock (_gate) _mixer.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillStream(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.OutputChannels);
        var device = s_Open;
        if (device == null)
        {
            output.Clear();
            return;
        }
        try
        {
            lock (device._gate) device._mixer.Mix(output);
        }
        catch (Exception)
        {
            // Nothing may escape into native code: this block stays silent and the main thread logs it.
            output.Clear();
            Interlocked.Increment(ref device._callbackFailures);
        }
    }
}
