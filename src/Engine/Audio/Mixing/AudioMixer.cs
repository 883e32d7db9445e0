using Cobble.Audio.Decoding;

namespace Cobble.Audio.Mixing;

/// <summary>
/// The engine's mixer: clips, voices and the master volume, mixed into interleaved stereo floats. Both
/// the sound card's device and the offline device play through it, so what a test measures is what a player
/// hears. A voice plays its clip at a pitch (resampled linearly), loops by joining its last sample to its
/// first, and ends after its last sample otherwise. Volume, pitch and master-volume changes glide over
/// <see cref="GlideSeconds"/>, and a stop fades out over the same time, so no change clicks.
/// Not thread-safe: a device that mixes on another thread locks around every call.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputChannels = 2;

    /// <summary>How long a volume, pitch or master change (and a stop) takes to arrive.</summary>
    public const float GlideSeconds = 0.005f;

    /// <summary>Frames a streamed voice decodes ahead.</summary>
    internal const int StreamWindowFrames = 4096;

    private readonly List<MixClip?> _clips = [];
    // Per clip: the loudest sample its voices put into the mix since the last ResetPeaks.
    private float[] _peaks = new float[32];
    private readonly int _glideFrames;
    private Voice[] _voices = new Voice[32];
    private int _voiceCount;
    private int _lastVoiceId;
    private Ramp _master = new(1f);

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _glideFrames = Math.Max(1, (int)(GlideSeconds * sampleRate));
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Scales the whole mix; 0..1. A change glides.</summary>
    public float MasterVolume
    {
        get => _master.Target;
        set
        {
            var target = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            // Nothing heard yet (a scene's sounds start on the frame its stored volume is applied): no glide to hear.
            if (AnyVoiceHeard()) _master.GlideTo(target, _glideFrames);
            else _master = new Ramp(target);
        }
    }

    /// <summary>Voices playing (not counting those fading out after a stop).</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _voiceCount; i++)
                if (!_voices[i].Releasing) n++;
            return n;
        }
    }

    public SoundHandle AddClip(MixClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.Add(clip);
        if (_peaks.Length < _clips.Count) Array.Resize(ref _peaks, _peaks.Length * 2);
        return new SoundHandle(_clips.Count);
    }

    /// <summary>Handles given out so far run from 1 to this (released ones answer null to <see cref="GetClip"/>).</summary>
    public int ClipSlots => _clips.Count;

    public MixClip? GetClip(SoundHandle clip) =>
        clip.Id > 0 && clip.Id <= _clips.Count ? _clips[clip.Id - 1] : null;

    /// <summary>
    /// The loudest sample that voices of <paramref name="clip"/> added to the mix (before the master volume) since
    /// <see cref="ResetPeaks"/>: which sounds were heard, and how loud, for tests and diagnostics.
    /// </summary>
    public float PeakOf(SoundHandle clip) => GetClip(clip) != null ? _peaks[clip.Id - 1] : 0f;

    public void ResetPeaks() => Array.Clear(_peaks);

    /// <summary>Forgets a clip; its voices stop at once.</summary>
    public void ReleaseClip(SoundHandle clip)
    {
        if (GetClip(clip) == null) return;
        for (var i = _voiceCount - 1; i >= 0; i--)
            if (_voices[i].Clip == clip.Id) RemoveAt(i);
        _clips[clip.Id - 1] = null;
    }

    /// <summary>Starts a clip on a new voice; returns the voice id, 0 when the clip is unknown.</summary>
    public int Play(SoundHandle clip, float volume, float pitch, bool loop)
    {
        var entry = GetClip(clip);
        if (entry == null || entry.Frames <= 0 || entry.Channels == 0) return 0;
        var reader = entry.IsStreamed ? entry.OpenReader() : null;
        if (entry.IsStreamed && reader == null) return 0;
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        _voices[_voiceCount++] = new Voice
        {
            Id = ++_lastVoiceId,
            Clip = clip.Id,
            Data = entry,
            Loop = loop,
            Volume = new Ramp(Clamp01(volume)),
            Pitch = new Ramp(ClampPitch(pitch)),
            Reader = reader,
            Window = reader != null ? new float[StreamWindowFrames * entry.Channels] : null,
        };
        return _lastVoiceId;
    }

    /// <summary>
    /// Stops a voice: it fades out over <see cref="GlideSeconds"/> and no longer counts as playing. A voice not
    /// heard yet (started and stopped within one frame) goes at once, without a sound.
    /// </summary>
    public void Stop(int voice)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        if (!v.Heard)
        {
            RemoveAt(i);
            return;
        }
        v.Releasing = true;
        v.Volume.GlideTo(0f, _glideFrames);
    }

    /// <summary>Glides a voice's volume to <paramref name="volume"/>; a voice not mixed yet takes it at once.</summary>
    public void SetVoiceVolume(int voice, float volume)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        if (v.Heard) v.Volume.GlideTo(Clamp01(volume), _glideFrames);
        else v.Volume = new Ramp(Clamp01(volume));
    }

    /// <summary>Glides a voice's pitch to <paramref name="pitch"/>; a voice not mixed yet takes it at once.</summary>
    public void SetVoicePitch(int voice, float pitch)
    {
        var i = IndexOf(voice);
        if (i < 0) return;
        ref var v = ref _voices[i];
        if (v.Heard) v.Pitch.GlideTo(ClampPitch(pitch), _glideFrames);
        else v.Pitch = new Ramp(ClampPitch(pitch));
    }

    private bool AnyVoiceHeard()
    {
        for (var i = 0; i < _voiceCount; i++)
            if (_voices[i].Heard) return true;
        return false;
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    /// <summary>The volume and pitch a voice is gliding towards, and where in its clip it is (seconds); false once it ended.</summary>
    public bool TryGetVoice(int voice, out float volume, out float pitch, out double position)
    {
        var i = IndexOf(voice);
        volume = pitch = 0f;
        position = 0;
        if (i < 0) return false;
        ref var v = ref _voices[i];
        volume = v.Volume.Target;
        pitch = v.Pitch.Target;
        position = (v.Consumed + v.Pos + v.Behind) / v.Data.SampleRate;
        if (v.Loop && v.Data.Frames > 0) position %= v.Data.Length;
        return true;
    }

    /// <summary>Stops every voice at once (the device closes).</summary>
    public void Clear()
    {
        for (var i = _voiceCount - 1; i >= 0; i--) RemoveAt(i);
        for (var i = 0; i < _clips.Count; i++) _clips[i] = null;
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> (interleaved stereo), replacing what it held.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / OutputChannels;
        if (frames == 0) return;
        for (var i = _voiceCount - 1; i >= 0; i--)
            if (!MixVoice(ref _voices[i], output, frames)) RemoveAt(i);
        for (var f = 0; f < frames; f++)
        {
            var g = _master.Next();
            ref var l = ref output[f * 2];
            ref var r = ref output[f * 2 + 1];
            l = Math.Clamp(l * g, -1f, 1f);
            r = Math.Clamp(r * g, -1f, 1f);
        }
    }

    /// <summary>
    /// Moves every voice on by <paramref name="frames"/> output frames without making their samples (nobody
    /// listens): voices end, loop, glide and fade out exactly as <see cref="Mix"/> would have them, at a fraction
    /// of the cost. A streamed voice catches its decoder up when it is next mixed.
    /// </summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        for (var i = _voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref _voices[i];
            v.Heard = true;
            var travelled = v.Pitch.Skip(frames) * ((double)v.Data.SampleRate / SampleRate);
            v.Volume.Skip(frames);
            if (v.Releasing && v.Volume.Current <= 0f && !v.Volume.Moving)
            {
                RemoveAt(i);
                continue;
            }
            var length = v.Data.Frames;
            if (v.Reader == null)
            {
                v.Pos += travelled;
                if (v.Pos < length) continue;
                if (v.Loop) v.Pos %= length;
                else RemoveAt(i);
                continue;
            }
            v.Behind += travelled;
            if (v.Consumed + v.Pos + v.Behind < length) continue;
            if (!v.Loop) RemoveAt(i);
            else if (v.Behind > length) v.Behind %= length;
        }
        _master.Skip(frames);
    }

    // A streamed voice moved on without decoding: start its decoder again and decode up to where the voice is.
    private static void CatchUp(ref Voice v)
    {
        var at = v.Consumed + v.Pos + v.Behind;
        if (v.Loop) at %= v.Data.Frames;
        v.Reader!.Restart();
        v.WindowFrames = 0;
        v.Consumed = 0;
        v.Ended = false;
        v.Behind = 0;
        v.Pos = at;
        while ((long)v.Pos + 1 >= v.WindowFrames && !v.Ended) Refill(ref v);
    }

    // Adds one voice to the output; false when it has ended (its last sample played, or its stop faded out).
    private bool MixVoice(ref Voice v, Span<float> output, int frames)
    {
        var clip = v.Data;
        var rateRatio = (double)clip.SampleRate / SampleRate;
        var stereo = clip.Channels == 2;
        v.Heard = true;
        if (v.Behind > 0) CatchUp(ref v);
        var peak = 0f;
        var playing = true;
        for (var f = 0; f < frames; f++)
        {
            if (v.Releasing && v.Volume.Current <= 0f && !v.Volume.Moving)
            {
                playing = false;
                break;
            }
            float l, r;
            if (v.Reader == null ? !SampleDecoded(ref v, stereo, out l, out r) : !SampleStreamed(ref v, stereo, out l, out r))
            {
                playing = false;
                break;
            }
            var g = v.Volume.Next();
            l *= g;
            r *= g;
            output[f * 2] += l;
            output[f * 2 + 1] += r;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            v.Pos += v.Pitch.Next() * rateRatio;
        }
        ref var p = ref _peaks[v.Clip - 1];
        p = MathF.Max(p, peak);
        return playing;
    }

    private static bool SampleDecoded(ref Voice v, bool stereo, out float l, out float r)
    {
        var pcm = v.Data.Samples!;
        var frames = v.Data.Frames;
        if (v.Pos >= frames)
        {
            if (!v.Loop)
            {
                l = r = 0f;
                return false;
            }
            v.Pos %= frames;
        }
        var i = (long)v.Pos;
        var t = (float)(v.Pos - i);
        // The sample after the last is the first when looping: that is the join.
        var j = i + 1 < frames ? i + 1 : v.Loop ? 0 : -1;
        if (stereo)
        {
            var a = pcm[i * 2];
            var b = j >= 0 ? pcm[j * 2] : 0f;
            l = a + (b - a) * t;
            a = pcm[i * 2 + 1];
            b = j >= 0 ? pcm[j * 2 + 1] : 0f;
            r = a + (b - a) * t;
        }
        else
        {
            var a = pcm[i];
            var b = j >= 0 ? pcm[j] : 0f;
            l = r = a + (b - a) * t;
        }
        return true;
    }

    private static bool SampleStreamed(ref Voice v, bool stereo, out float l, out float r)
    {
        if ((long)v.Pos + 1 >= v.WindowFrames && !v.Ended) Refill(ref v);
        var i = (long)v.Pos;
        if (i >= v.WindowFrames)
        {
            l = r = 0f;
            return false;
        }
        var t = (float)(v.Pos - i);
        var w = v.Window!;
        var hasNext = i + 1 < v.WindowFrames;
        if (stereo)
        {
            var a = w[i * 2];
            var b = hasNext ? w[i * 2 + 2] : 0f;
            l = a + (b - a) * t;
            a = w[i * 2 + 1];
            b = hasNext ? w[i * 2 + 3] : 0f;
            r = a + (b - a) * t;
        }
        else
        {
            var a = w[i];
            var b = hasNext ? w[i + 1] : 0f;
            l = r = a + (b - a) * t;
        }
        return true;
    }

    // Drops the frames already passed and decodes on; a looping voice restarts its decoder at the end, so the
    // window runs straight from the clip's last sample into its first.
    private static void Refill(ref Voice v)
    {
        var ch = v.Data.Channels;
        var w = v.Window!;
        var drop = (int)Math.Min((long)v.Pos, v.WindowFrames);
        if (drop > 0)
        {
            w.AsSpan(drop * ch, (v.WindowFrames - drop) * ch).CopyTo(w);
            v.WindowFrames -= drop;
            v.Pos -= drop;
            v.Consumed += drop;
        }
        var emptyRestarts = 0;
        while (v.WindowFrames < StreamWindowFrames && !v.Ended)
        {
            var got = v.Reader!.Read(w.AsSpan(v.WindowFrames * ch));
            if (got > 0)
            {
                v.WindowFrames += got / ch;
                emptyRestarts = 0;
                continue;
            }
            if (!v.Loop || ++emptyRestarts > 1)
            {
                v.Ended = true;
                break;
            }
            v.Reader.Restart();
        }
    }

    private int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (var i = 0; i < _voiceCount; i++)
            if (_voices[i].Id == voice) return _voices[i].Releasing ? -1 : i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        _voices[i].Reader?.Dispose();
        _voices[i] = _voices[--_voiceCount];
        _voices[_voiceCount] = default;
    }

    private static float Clamp01(float v) => Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);

    private static float ClampPitch(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0.01f, 8f);

    private struct Voice
    {
        public int Id;
        public int Clip;
        public MixClip Data;
        public bool Loop;
        public bool Releasing;
        // Mixed at least once: from then on its changes glide.
        public bool Heard;
        public Ramp Volume;
        public Ramp Pitch;
        // Position in source frames: into the clip (decoded) or into the window (streamed).
        public double Pos;
        public ISampleReader? Reader;
        public float[]? Window;
        public int WindowFrames;
        public long Consumed;
        public bool Ended;
        // Source frames a streamed voice moved on by Advance, not yet decoded.
        public double Behind;
    }

    /// <summary>A value that moves linearly to its target over a number of frames.</summary>
    private struct Ramp(float value)
    {
        public float Current = value;
        public float Target = value;
        private float _step;
        private int _left;

        public readonly bool Moving => _left > 0;

        public void GlideTo(float target, int frames)
        {
            Target = target;
            _left = frames;
            _step = (target - Current) / frames;
        }

        /// <summary>Moves on by <paramref name="frames"/> steps at once; the sum of the values <see cref="Next"/> would have given.</summary>
        public double Skip(int frames)
        {
            if (_left <= 0) return (double)Current * frames;
            var k = Math.Min(frames, _left);
            var sum = (double)Current * k + (double)_step * k * (k - 1) / 2;
            _left -= k;
            Current = _left == 0 ? Target : Current + _step * k;
            return sum + (double)Current * (frames - k);
        }

        public float Next()
        {
            if (_left <= 0) return Current;
            var v = Current;
            Current = --_left == 0 ? Target : Current + _step;
            return v;
        }
    }
}
