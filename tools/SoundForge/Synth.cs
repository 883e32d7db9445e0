/*
 * Turns note parameters into samples and mixes them into the caller's track through Track.Add, so
 * overlapping notes sum. Pitched voices get their frequency from Hz, build a wave from Saw, Square
 * or plain sines, and shape it with Adsr or an exponential decay. Starts and lengths are in
 * seconds and become sample indices here. Sustained voices render beyond the note length to leave
 * room for the release, which a looping track wraps to its start. Noise voices draw from the
 * caller's Random, so call order affects their exact samples.
 */
namespace SoundForge;

/// <summary>The instruments: pads, plucks, bass, lead and a drum kit, each rendering one note into a track.</summary>
internal static class Synth
{
    /// <summary>
    /// MIDI note 69 is 440 Hz and 12 semitones double the frequency: 57 gives 220 Hz, 60 about
    /// 261.6 Hz.
    /// </summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A band-limited-ish saw from a few harmonics (soft, no aliasing).
    private static float Saw(double phase, int harmonics)
    {
        var s = 0.0;
        // Harmonic k at strength 1/k approaches a saw. Six harmonics of a 392 Hz note end at 2352
        // Hz, far below the 22050 Hz limit of the sample rate.
        for (var k = 1; k <= harmonics; k++) s += Math.Sin(phase * k) / k;
        return (float)(s * 0.6);
    }

    private static float Square(double phase, int harmonics)
    {
        var s = 0.0;
        // Stepping by 2 keeps the odd harmonics, which make a square: a count of 7 sums 1, 3, 5
        // and 7.
        for (var k = 1; k <= harmonics; k += 2) s += Math.Sin(phase * k) / k;
        return (float)(s * 0.9);
    }

    /// <summary>
    /// Gives the gain at t seconds into a note. With the pad's values (attack 0.35, decay 0.4,
    /// sustain 0.8), t = 0.55 is halfway through the decay and gives 1 - 0.2 * 0.5 = 0.9.
    /// </summary>
    private static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        // Release multiplies the running level, so a note shorter than its attack fades from where
        // it had got to instead of jumping to the sustain level.
        if (t > length) level *= MathF.Max(0f, 1f - (t - length) / release);
        return level;
    }

    /// <summary>A warm pad: three detuned saws, slow attack, long release.</summary>
    public static void Pad(Track tr, double start, double length, int midi, float volume, float pan)
    {
        var f = Hz(midi);
        // The extra 1.2 s must cover the 1.1 s release, or the tail would be cut off with a click.
        var n = (int)((length + 1.2) * Track.Rate);
        var s0 = (int)(start * Track.Rate);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Track.Rate;
            var env = Adsr(t, (float)length, 0.35f, 0.4f, 0.8f, 1.1f);
            // The envelope is also 0 on the first sample, so without the length test the loop
            // would stop before any sound.
            if (env <= 0f && t > length) break;
            var ph = 2 * Math.PI * f * t;
            // Detuning by 0.4 percent, about 7 cents, makes the saws beat slowly: near 1.6 Hz
            // against the middle one at 392 Hz.
            var v = Saw(ph, 6) + Saw(ph * 1.004, 6) * 0.8f + Saw(ph * 0.996, 6) * 0.8f;
            // One-pole low-pass, with its corner near 585 Hz at this rate; a larger factor lets
            // more brightness through.
            low += (v - low) * 0.08f;
            tr.Add(s0 + i, low * env * volume * 0.25f, pan);
        }
    }

    /// <summary>An electric-piano-like tone: sine with a bell partial, quick decay.</summary>
    public static void Keys(Track tr, double start, double length, int midi, float volume, float pan)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.6) * Track.Rate);
        var s0 = (int)(start * Track.Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Track.Rate;
            var env = Adsr(t, (float)length, 0.004f, 1.2f, 0.35f, 0.35f);
            var ph = 2 * Math.PI * f * t;
            // The sine modulates its own phase, and that brightness dies away at rate 4. The
            // partial at 4.01 is slightly out of tune, like a bell, and fades faster.
            var v = Math.Sin(ph + 0.9 * Math.Sin(ph) * Math.Exp(-t * 4)) + 0.25 * Math.Sin(ph * 4.01) * Math.Exp(-t * 9);
            tr.Add(s0 + i, (float)v * env * volume * 0.3f, pan);
        }
    }

    /// <summary>A plucked string (short, bright, decaying), for arpeggios.</summary>
    public static void Pluck(Track tr, double start, int midi, float volume, float pan, float decay = 5f)
    {
        var f = Hz(midi);
        // There is no note length: at the default decay the level is down to e^-6, about 0.25
        // percent, when the loop ends.
        var n = (int)(1.2 * Track.Rate);
        var s0 = (int)(start * Track.Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Track.Rate;
            var env = MathF.Min(1f, t * 500f) * MathF.Exp(-t * decay);
            var ph = 2 * Math.PI * f * t;
            var bright = MathF.Exp(-t * 12f);
            var v = Math.Sin(ph) + bright * 0.5 * Math.Sin(ph * 2) + bright * 0.25 * Math.Sin(ph * 3);
            tr.Add(s0 + i, (float)v * env * volume * 0.28f, pan);
        }
    }

    /// <summary>A round bass: sine plus a little square, punchy start.</summary>
    public static void Bass(Track tr, double start, double length, int midi, float volume)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.08) * Track.Rate);
        var s0 = (int)(start * Track.Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Track.Rate;
            var env = Adsr(t, (float)length, 0.005f, 0.15f, 0.75f, 0.06f);
            var ph = 2 * Math.PI * f * t;
            var v = Math.Sin(ph) * 0.9 + Square(ph, 5) * 0.18 * Math.Exp(-t * 6) + Math.Sin(ph * 2) * 0.15;
            tr.Add(s0 + i, (float)v * env * volume * 0.5f, 0f);
        }
    }

    /// <summary>The lead voice: a soft square with delayed vibrato.</summary>
    public static void Lead(Track tr, double start, double length, int midi, float volume, float pan)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.25) * Track.Rate);
        var s0 = (int)(start * Track.Rate);
        // Vibrato changes the frequency, so phase is summed sample by sample; multiplying the
        // varying frequency by t would make the pitch swing grow as the note goes on.
        var phase = 0.0;
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Track.Rate;
            var env = Adsr(t, (float)length, 0.012f, 0.2f, 0.7f, 0.18f);
            // Vibrato waits 0.18 s and reaches its full depth, 0.45 percent or about 8 cents, a
            // third of a second later, so short notes stay steady.
            var vibrato = 1.0 + 0.0045 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1.0, Math.Max(0.0, t - 0.18) * 3);
            phase += 2 * Math.PI * f * vibrato / Track.Rate;
            var v = Square(phase, 7) * 0.55f + (float)Math.Sin(phase) * 0.5f;
            low += (v - low) * 0.25f;
            tr.Add(s0 + i, low * env * volume * 0.3f, pan);
        }
    }

    public static void Kick(Track tr, double start, float volume)
    {
        var s0 = (int)(start * Track.Rate);
        var phase = 0.0;
        for (var i = 0; i < (int)(0.4 * Track.Rate); i++)
        {
            var t = (float)i / Track.Rate;
            // Pitch falls from 158 Hz towards 48 Hz and is near 53 Hz after 0.1 s; this drop makes
            // the thump.
            var f = 48 + 110 * Math.Exp(-t * 30);
            phase += 2 * Math.PI * f / Track.Rate;
            // The constant 0.4 during the first 4 ms adds the click of the beater.
            var v = Math.Sin(phase) * Math.Exp(-t * 7) + (t < 0.004 ? 0.4 : 0);
            tr.Add(s0 + i, (float)v * volume * 0.9f);
        }
    }

    public static void Snare(Track tr, double start, float volume, Random noise)
    {
        var s0 = (int)(start * Track.Rate);
        var hp = 0f;
        var prev = 0f;
        for (var i = 0; i < (int)(0.3 * Track.Rate); i++)
        {
            var t = (float)i / Track.Rate;
            var n = (float)(noise.NextDouble() * 2 - 1);
            // One-pole high-pass that passes changes between samples, so prev must be updated
            // after this line. Hat and Shaker use smaller factors, which leave a thinner, brighter
            // hiss.
            hp = 0.85f * (hp + n - prev);
            prev = n;
            var tone = MathF.Sin(2 * MathF.PI * 190 * t) * MathF.Exp(-t * 25);
            var v = hp * MathF.Exp(-t * 16) * 0.7f + tone * 0.5f;
            tr.Add(s0 + i, v * volume * 0.55f, 0.08f);
        }
    }

    public static void Hat(Track tr, double start, float volume, Random noise, bool open = false)
    {
        var s0 = (int)(start * Track.Rate);
        var prev = 0f;
        var hp = 0f;
        // Decay and loop length belong together: a closed hat at the open rate would still be near
        // half level when its 0.08 s ran out.
        var decay = open ? 9f : 45f;
        for (var i = 0; i < (int)((open ? 0.35 : 0.08) * Track.Rate); i++)
        {
            var t = (float)i / Track.Rate;
            var n = (float)(noise.NextDouble() * 2 - 1);
            hp = 0.6f * (hp + n - prev);
            prev = n;
            tr.Add(s0 + i, hp * MathF.Exp(-t * decay) * volume * 0.22f, -0.25f);
        }
    }

    /// <summary>A shaker/tambourine-like tick for gentle rhythms.</summary>
    public static void Shaker(Track tr, double start, float volume, Random noise)
    {
        var s0 = (int)(start * Track.Rate);
        var prev = 0f;
        var hp = 0f;
        for (var i = 0; i < (int)(0.06 * Track.Rate); i++)
        {
            var t = (float)i / Track.Rate;
            var n = (float)(noise.NextDouble() * 2 - 1);
            hp = 0.5f * (hp + n - prev);
            prev = n;
            var env = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 60f);
            tr.Add(s0 + i, hp * env * volume * 0.16f, 0.35f);
        }
    }
}
