namespace SoundForge;

/// <summary>
/// A stereo buffer to mix into at 44.1 kHz. A looping track wraps what is written past its end back to
/// its start, so reverb and release tails carry over the loop point and the loop has no seam.
/// </summary>
internal sealed class Track
{
    public const int Rate = 44100;

    public Track(double seconds, bool loop)
    {
        Length = (int)Math.Round(seconds * Rate);
        Left = new float[Length];
        Right = new float[Length];
        Loop = loop;
    }

    public int Length { get; }
    public bool Loop { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    public double Seconds => (double)Length / Rate;

    /// <summary>Adds a sample at index i with pan -1 (left) .. 1 (right).</summary>
    public void Add(int i, float value, float pan = 0f)
    {
        if (Loop) i = ((i % Length) + Length) % Length;
        else if (i < 0 || i >= Length) return;
        var l = MathF.Sqrt(0.5f * (1f - pan));
        var r = MathF.Sqrt(0.5f * (1f + pan));
        Left[i] += value * l * 1.4142f;
        Right[i] += value * r * 1.4142f;
    }

    /// <summary>A simple stereo echo-reverb: a few tapped delays with damping, wrapped on loops.</summary>
    public void Reverb(float wet, float decaySeconds = 1.6f)
    {
        int[] taps = [1323, 1831, 2467, 3119, 4409, 5591];
        var dryL = (float[])Left.Clone();
        var dryR = (float[])Right.Clone();
        var passes = 3;
        for (var pass = 1; pass <= passes; pass++)
        {
            for (var t = 0; t < taps.Length; t++)
            {
                var delay = taps[t] * pass;
                var gain = wet * MathF.Exp(-delay / (float)Rate / decaySeconds * 3f) / taps.Length * 2.2f;
                var low = 0f;
                for (var i = 0; i < Length; i++)
                {
                    var j = i + delay;
                    if (!Loop && j >= Length) break;
                    j %= Length;
                    // Damped: a one-pole low-pass on what goes into the tail; alternate taps cross channels.
                    var src = t % 2 == 0 ? dryL[i] : dryR[i];
                    low += (src - low) * 0.35f;
                    if (t % 2 == 0) Right[j] += low * gain; else Left[j] += low * gain;
                }
            }
        }
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>, rounding off the loudest peaks softly.</summary>
    public void Normalize(float peak = 0.89f)
    {
        var max = 1e-6f;
        for (var i = 0; i < Length; i++) max = MathF.Max(max, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        var gain = 1f / max;
        var norm = MathF.Tanh(1.3f);
        for (var i = 0; i < Length; i++)
        {
            Left[i] = peak * MathF.Tanh(1.3f * Left[i] * gain) / norm;
            Right[i] = peak * MathF.Tanh(1.3f * Right[i] * gain) / norm;
        }
    }

    /// <summary>
    /// Turns a loop (by at most <paramref name="searchSeconds"/> either way) so that it starts where its last sample
    /// runs most smoothly and quietly into its first: a loop point then never falls on an attack, and the loop
    /// needs no fade. What the loop plays stays the same, only where it starts moves.
    /// </summary>
    public void StartAtSmoothestJoin(double searchSeconds = 0.02)
    {
        if (!Loop || Length < 2) return;
        var reach = Math.Min(Length / 2, (int)(searchSeconds * Rate));
        var best = 0;
        var bestCost = float.MaxValue;
        for (var k = -reach; k <= reach; k++)
        {
            var s = ((k % Length) + Length) % Length;
            var p = (s + Length - 1) % Length;
            var cost = MathF.Abs(Left[s] - Left[p]) + MathF.Abs(Right[s] - Right[p]) + 0.25f * (MathF.Abs(Left[s]) + MathF.Abs(Right[s]));
            if (cost < bestCost)
            {
                bestCost = cost;
                best = s;
            }
        }
        if (best == 0) return;
        Rotate(Left, best);
        Rotate(Right, best);
    }

    private static void Rotate(float[] samples, int start)
    {
        var copy = (float[])samples.Clone();
        for (var i = 0; i < samples.Length; i++) samples[i] = copy[(start + i) % samples.Length];
    }

    /// <summary>Fades in and out over a few milliseconds (one-shot sounds only), so nothing starts or ends on a click.</summary>
    public void Edges(float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        var a = (int)(fadeIn * Rate);
        var b = (int)(fadeOut * Rate);
        for (var i = 0; i < Math.Min(a, Length); i++) { var g = (float)i / a; Left[i] *= g; Right[i] *= g; }
        for (var i = 0; i < Math.Min(b, Length); i++) { var g = (float)i / b; Left[Length - 1 - i] *= g; Right[Length - 1 - i] *= g; }
    }
}
