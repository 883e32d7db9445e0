using System.Diagnostics;
using Cobble.Audio;
using Cobble.Audio.Mixing;
using Cobble.Platform.Offline;

namespace Cobble.Bench.Game;

/// <summary>
/// One level played headless by the autopilot with its sound mixed offline into a recording, as a player would
/// hear it: what the mixing costs per frame and allocates in steady frames, and the longest hole in the mix.
/// The recording can be written as a WAV for a listener or for sox.
/// </summary>
internal static class MixRun
{
    internal sealed record Result(int Level, string Outcome, float GameSeconds, float MixedSeconds, double MixMsPerFrame,
        double FrameMsPerFrame, long SteadyMixBytes, float LongestSilenceMs, float LongestSilenceAt, string? Wav);

    public static Result Run(int level, string? assets, string? wavPath, float maxSeconds = 600f)
    {
        var offline = new OfflineAudioDevice();
        var recording = new MixRecording(offline.SampleRate, maxSeconds);
        offline.Sink = recording;
        var device = new TimedDevice(offline);
        using var rig = new GameRig(null, assets, device);
        rig.LoadLevel(level);
        var frames = 0;
        var frameTicks = 0L;
        while (!rig.Finished && recording.DroppedFrames == 0)
        {
            // Past the first frames (clips decoded, voices started), mixing must not allocate.
            device.Counting = frames > HeadlessRun.SettleFrames;
            var start = Stopwatch.GetTimestamp();
            rig.Frame();
            frameTicks += Stopwatch.GetTimestamp() - start;
            frames++;
        }
        var (silent, at) = MixAnalysis.LongestSilence(recording.Samples, recording.SampleRate);
        if (wavPath != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(wavPath))!);
            using var file = File.Create(wavPath);
            recording.WriteWav(file);
        }
        var ms = 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        return new Result(level, rig.Session?.Reason ?? "no session", (float)rig.Engine.Time.GameTime, recording.Seconds,
            device.Ticks * ms, frameTicks * ms, device.SteadyBytes,
            silent * 1000f / recording.SampleRate, at / (float)recording.SampleRate, wavPath);
    }

    /// <summary>Passes every call to the offline device and times its once-a-frame mix.</summary>
    private sealed class TimedDevice(OfflineAudioDevice inner) : IAudioDevice
    {
        public bool Counting;
        public long Ticks;
        public long SteadyBytes;

        public bool IsAvailable => inner.IsAvailable;
        public float MasterVolume { get => inner.MasterVolume; set => inner.MasterVolume = value; }
        public SoundHandle LoadClip(ReadOnlySpan<byte> encoded, string fileExtension, string debugName) => inner.LoadClip(encoded, fileExtension, debugName);
        public float GetClipLength(SoundHandle clip) => inner.GetClipLength(clip);
        public void ReleaseClip(SoundHandle clip) => inner.ReleaseClip(clip);
        public int Play(SoundHandle clip, float volume, float pitch, bool loop) => inner.Play(clip, volume, pitch, loop);
        public void Stop(int voice) => inner.Stop(voice);
        public void SetVoiceVolume(int voice, float volume) => inner.SetVoiceVolume(voice, volume);
        public void SetVoicePitch(int voice, float pitch) => inner.SetVoicePitch(voice, pitch);
        public bool IsPlaying(int voice) => inner.IsPlaying(voice);

        public void Update(float unscaledDeltaTime)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            inner.Update(unscaledDeltaTime);
            Ticks += Stopwatch.GetTimestamp() - start;
            if (Counting) SteadyBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        public void Dispose() => inner.Dispose();
    }
}
