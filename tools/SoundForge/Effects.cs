namespace SoundForge;

/// <summary>The game's sound effects: engine hum, horn, door, passenger chime, crash, overtake and the three UI sounds.</summary>
internal static class Effects
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The engine at idle-to-cruise: a diesel's firing pulses at 48 Hz with their harmonics, a throaty rumble
    /// and a little turbo whine. Every partial completes whole cycles in the loop, so it loops without a seam;
    /// the game pitches it up with the bus's speed.
    /// </summary>
    public static Track Engine()
    {
        var tr = new Track(2.0, loop: true);
        var rng = new Random(3);
        var f0 = 48f; // 96 cycles in 2 s
        var noise = new float[tr.Length];
        for (var i = 0; i < noise.Length; i++) noise[i] = (float)(rng.NextDouble() * 2 - 1);
        // The rumble is filtered noise: one pass through the loop first, so the filter starts where it ends and the noise wraps too.
        var rumble = 0f;
        for (var i = 0; i < noise.Length; i++) rumble += (noise[i] - rumble) * 0.02f;
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var v = 0f;
            // Firing pulses: harmonics with a formant around 200 Hz.
            for (var k = 1; k <= 14; k++)
            {
                var f = f0 * k;
                var formant = MathF.Exp(-MathF.Pow((f - 190f) / 160f, 2f)) + 0.5f / k;
                v += MathF.Sin(Tau * f * t + k * 0.7f) * formant;
            }
            // Half-order rumble (a six-cylinder's uneven beat) and the turbo's faint whine.
            v += 0.5f * MathF.Sin(Tau * (f0 * 0.5f) * t);
            v += 0.05f * MathF.Sin(Tau * 1200f * t) * (0.6f + 0.4f * MathF.Sin(Tau * 2f * t));
            rumble += (noise[i] - rumble) * 0.02f;
            v += rumble * 1.5f * (0.7f + 0.3f * MathF.Sin(Tau * f0 * t));
            tr.Add(i, v * 0.12f);
        }
        tr.Normalize(0.7f);
        return tr;
    }

    /// <summary>A two-tone bus horn (a major third), with a slight bend on the attack.</summary>
    public static Track Horn()
    {
        var tr = new Track(0.95, loop: false);
        float[] tones = [311f, 392f];
        var low = 0f;
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (0.95f - t) / 0.12f);
            var bend = 1f - 0.03f * MathF.Exp(-t * 30f);
            var v = 0f;
            foreach (var f in tones)
                for (var k = 1; k <= 9; k++)
                    v += MathF.Sin(Tau * f * bend * k * t) / MathF.Pow(k, 1.1f) * (k % 2 == 1 ? 1f : 0.6f);
            low += (v - low) * 0.3f;
            tr.Add(i, MathF.Tanh(low * 0.6f) * env);
        }
        tr.Normalize(0.8f);
        tr.Edges();
        return tr;
    }

    /// <summary>A bus door: the air valve's hiss, the panels sliding, a soft thud at the end.</summary>
    public static Track Door()
    {
        var tr = new Track(1.3, loop: false);
        var rng = new Random(5);
        var band = 0f;
        var low = 0f;
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            low += (n - low) * 0.25f;
            band = n - low;
            var hiss = band * MathF.Exp(-MathF.Pow((t - 0.12f) / 0.14f, 2f)) * 0.8f;
            var slide = low * (t > 0.2f && t < 0.95f ? 0.5f * MathF.Sin(MathF.PI * (t - 0.2f) / 0.75f) : 0f);
            var thud = t > 0.95f ? MathF.Sin(Tau * 85f * (t - 0.95f)) * MathF.Exp(-(t - 0.95f) * 18f) * 0.9f : 0f;
            tr.Add(i, hiss + slide + thud);
        }
        tr.Normalize(0.75f);
        tr.Edges();
        return tr;
    }

    /// <summary>The passenger cue: a soft "ding-dong" like a bus's stop bell.</summary>
    public static Track PassengerChime()
    {
        var tr = new Track(1.1, loop: false);
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var v = Bell(t, 880f) * 0.5f + (t > 0.28f ? Bell(t - 0.28f, 698.46f) * 0.5f : 0f);
            tr.Add(i, v);
        }
        tr.Normalize(0.7f);
        tr.Edges();
        return tr;
    }

    /// <summary>A crash: a heavy thump, crumpling metal (noise bursts), ringing panels and glass.</summary>
    public static Track Crash()
    {
        var tr = new Track(1.8, loop: false);
        var rng = new Random(9);
        var low = 0f;
        var phase = 0f;
        float[] rings = [523f, 761f, 1187f, 1733f, 2459f];
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            low += (n - low) * 0.15f;
            phase += Tau * (40f + 80f * MathF.Exp(-t * 12f)) / Track.Rate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 6f) * 1.2f;
            // Crumples: bursts of noise that come and go.
            var crumple = low * MathF.Exp(-t * 3.5f) * (0.6f + 0.4f * MathF.Sin(Tau * 23f * t) * MathF.Sin(Tau * 7f * t)) * 1.6f;
            var ring = 0f;
            foreach (var f in rings) ring += MathF.Sin(Tau * f * t) * MathF.Exp(-t * (2.5f + f / 900f));
            var glass = t > 0.08f && rng.NextDouble() < 0.002 * MathF.Exp(-t * 2f) ? 1f : 0f;
            tr.Add(i, thump + crumple + ring * 0.12f + glass * 0.5f);
        }
        tr.Normalize(0.9f);
        tr.Edges();
        return tr;
    }

    /// <summary>
    /// Overtaking a car close: a passing whoosh (noise through a band that sweeps up and back down, louder as
    /// the car comes level) with a short rising two-note sparkle on top, a small reward for a clean pass.
    /// </summary>
    public static Track Overtake()
    {
        var tr = new Track(1.0, loop: false);
        var rng = new Random(13);
        float low = 0f, band = 0f;
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            // A one-pole low pass whose corner follows the pass: dull, bright as the car is level, dull again.
            var level = MathF.Exp(-MathF.Pow((t - 0.38f) / 0.2f, 2f));
            var k = 0.03f + 0.25f * level;
            low += (n - low) * k;
            band += (low - band) * 0.5f;
            var whoosh = (low - band * 0.6f) * (0.25f + 0.9f * level);
            var sparkle = (t > 0.45f ? Bell(t - 0.45f, 1318.5f) : 0f) + (t > 0.58f ? Bell(t - 0.58f, 1760f) : 0f);
            var pan = Math.Clamp((t - 0.38f) * 2.5f, -1f, 1f);
            tr.Add(i, whoosh * 1.4f + sparkle * 0.18f, pan);
        }
        tr.Normalize(0.7f);
        tr.Edges();
        return tr;
    }

    /// <summary>Button click (UI sound 10001): a short woody tick.</summary>
    public static Track Click()
    {
        var tr = new Track(0.09, loop: false);
        var rng = new Random(7);
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var body = MathF.Sin(Tau * 1250f * t) * MathF.Exp(-t * 80f) + MathF.Sin(Tau * 2500f * t) * MathF.Exp(-t * 140f) * 0.4f;
            var tick = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 500f);
            tr.Add(i, 0.6f * body + 0.3f * tick);
        }
        tr.Normalize(0.6f);
        tr.Edges(0.0005f, 0.01f);
        return tr;
    }

    /// <summary>Splash opens (UI sound 10002): a rising arpeggio of three bells.</summary>
    public static Track SplashOpen()
    {
        var tr = new Track(1.2, loop: false);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var v = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                var start = k * 0.09f;
                if (t >= start) v += Bell(t - start, notes[k]) * (k == notes.Length - 1 ? 0.45f : 0.3f);
            }
            tr.Add(i, v, 0f);
        }
        tr.Reverb(0.25f, 1.2f);
        tr.Normalize(0.7f);
        tr.Edges();
        return tr;
    }

    /// <summary>Logo lands (UI sound 10003): a soft low thump with a shimmer.</summary>
    public static Track LogoLand()
    {
        var tr = new Track(0.6, loop: false);
        var phase = 0f;
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            phase += Tau * (55f + 95f * MathF.Exp(-t * 20f)) / Track.Rate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 9f);
            var shimmer = Bell(t, 1567.98f) * 0.15f;
            tr.Add(i, thump + shimmer);
        }
        tr.Normalize(0.75f);
        tr.Edges();
        return tr;
    }

    /// <summary>The bus is parked: three rising bell tones, brighter than the passengers' stop bell.</summary>
    public static Track ParkedChime()
    {
        var tr = new Track(1.6, loop: false);
        float[] notes = [783.99f, 987.77f, 1174.66f];
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var v = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                var start = n * 0.16f;
                if (t > start) v += Bell(t - start, notes[n]) * (n == notes.Length - 1 ? 0.5f : 0.38f);
            }
            tr.Add(i, v);
        }
        tr.Normalize(0.7f);
        tr.Edges();
        return tr;
    }

    /// <summary>The indicator relay: a short dry click with a hollow body, one per blink.</summary>
    public static Track IndicatorTick()
    {
        var tr = new Track(0.09, loop: false);
        var rng = new Random(17);
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var click = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 260f);
            var body = MathF.Sin(Tau * 1850f * t) * MathF.Exp(-t * 90f) * 0.6f + MathF.Sin(Tau * 620f * t) * MathF.Exp(-t * 60f) * 0.4f;
            tr.Add(i, click * 0.7f + body);
        }
        tr.Normalize(0.6f);
        tr.Edges();
        return tr;
    }

    /// <summary>The doors closing: a short hiss, the panels meeting with a rubbery double thud.</summary>
    public static Track DoorClose()
    {
        var tr = new Track(1.0, loop: false);
        var rng = new Random(23);
        var low = 0f;
        for (var i = 0; i < tr.Length; i++)
        {
            var t = (float)i / Track.Rate;
            var n = (float)(rng.NextDouble() * 2 - 1);
            low += (n - low) * 0.2f;
            var hiss = (n - low) * MathF.Exp(-MathF.Pow((t - 0.08f) / 0.1f, 2f)) * 0.7f;
            var slide = low * (t > 0.1f && t < 0.7f ? 0.45f * MathF.Sin(MathF.PI * (t - 0.1f) / 0.6f) : 0f);
            var thud = 0f;
            if (t > 0.7f) thud += MathF.Sin(Tau * 95f * (t - 0.7f)) * MathF.Exp(-(t - 0.7f) * 22f);
            if (t > 0.78f) thud += 0.6f * MathF.Sin(Tau * 70f * (t - 0.78f)) * MathF.Exp(-(t - 0.78f) * 20f);
            tr.Add(i, hiss + slide + thud);
        }
        tr.Normalize(0.75f);
        tr.Edges();
        return tr;
    }

    private static float Bell(float t, float f)
    {
        var env = MathF.Min(1f, t * 600f) * MathF.Exp(-t * 4.5f);
        return env * (MathF.Sin(Tau * f * t) + 0.4f * MathF.Sin(Tau * f * 2.76f * t) * MathF.Exp(-t * 6f) + 0.2f * MathF.Sin(Tau * f * 5.4f * t) * MathF.Exp(-t * 12f));
    }
}
