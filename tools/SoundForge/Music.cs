namespace SoundForge;

/// <summary>A chord: root pitch class (0 = C), minor or major, with or without its seventh.</summary>
internal readonly record struct Chord(int Root, bool Minor, bool Seventh = false)
{
    public int[] Tones(int octaveBase)
    {
        var third = Minor ? 3 : 4;
        var tones = new List<int> { octaveBase + Root, octaveBase + Root + third, octaveBase + Root + 7 };
        if (Seventh) tones.Add(octaveBase + Root + (Minor ? 10 : 11));
        return [.. tones];
    }

    public bool Contains(int midi)
    {
        var pc = ((midi - Root) % 12 + 12) % 12;
        return pc == 0 || pc == (Minor ? 3 : 4) || pc == 7 || (Seventh && pc == (Minor ? 10 : 11));
    }
}

/// <summary>How a song is played: tempo, harmony, the scale of its tune and which parts play how.</summary>
internal sealed record SongPlan(
    string Name, int Bpm, Chord[] Progression, int Tonic, bool MinorKey, int Seed,
    int Bars = 16, int Drums = 1, bool Pad = true, bool KeysComp = false, bool Arp = true, int BassStyle = 1, float Swing = 0f, int LeadOctave = 5);

/// <summary>
/// Composes and renders a looping piece: the progression repeats under an intro, a tune in two phrases
/// that answer each other, and a lifted last section; bass, chords, arpeggios and drums follow the plan.
/// Tunes come from a seeded walk over the scale that lands on chord tones on strong beats.
/// </summary>
internal static class Music
{
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    // Two-bar rhythms in eighths: note lengths summing to 16; negative is a rest.
    private static readonly int[][] Rhythms =
    [
        [2, 1, 1, 2, 2, 3, 1, 4],
        [1, 1, 2, 2, 2, 2, 2, 4],
        [3, 1, 2, 2, 4, -2, 2],
        [2, 2, 1, 1, 2, 6, -2],
        [1, 1, 1, 1, 2, 2, 2, 2, 4],
        [4, 2, 2, 3, 1, 4],
    ];

    public static Track Render(SongPlan plan)
    {
        var beat = 60.0 / plan.Bpm;
        var bar = beat * 4;
        var track = new Track(bar * plan.Bars, loop: true);
        var rng = new Random(plan.Seed);
        var noise = new Random(plan.Seed + 1);
        var scale = plan.MinorKey ? MinorScale : MajorScale;

        for (var b = 0; b < plan.Bars; b++)
        {
            var chord = plan.Progression[b % plan.Progression.Length];
            var t0 = b * bar;
            var section = b * 4 / plan.Bars; // 0 intro, 1 A, 2 A', 3 B
            Harmony(track, plan, chord, t0, beat, section, b);
            Bass(track, plan, chord, t0, beat, section, b);
            if (plan.Drums > 0) Drums(track, plan, t0, beat, section, b, noise);
        }
        Tune(track, plan, scale, bar, beat, rng);
        track.Reverb(0.32f);
        track.Normalize(0.85f);
        return track;
    }

    private static void Harmony(Track tr, SongPlan p, Chord chord, double t0, double beat, int section, int bar)
    {
        var tones = chord.Tones(48 + 12);
        // Voice the chord around middle C.
        for (var i = 0; i < tones.Length; i++) while (tones[i] > 67) tones[i] -= 12;
        if (p.Pad)
        {
            for (var i = 0; i < tones.Length; i++)
                Synth.Pad(tr, t0, beat * 4 - 0.05, tones[i], section == 0 ? 0.75f : 0.55f, -0.4f + 0.8f * i / Math.Max(1, tones.Length - 1));
        }
        if (p.KeysComp)
        {
            // Off-beat stabs: beats 2 and 4 with a push on the "and" of 3.
            double[] at = [1, 2.5, 3];
            foreach (var a in at)
                for (var i = 0; i < tones.Length; i++)
                    Synth.Keys(tr, t0 + a * beat + Swing(p, a) * beat, beat * 0.45, tones[i] + 12, 0.42f, 0.2f);
        }
        if (p.Arp && section > 0)
        {
            // Sixteenth-note or eighth-note arpeggio up and down the chord, an octave up.
            var steps = p.Bpm < 105 ? 8 : 16;
            int[] order = [0, 1, 2, 3, 2, 1, 0, 2];
            for (var s = 0; s < steps; s++)
            {
                var tone = tones[order[s % order.Length] % tones.Length] + 12;
                var at = t0 + s * beat * 4 / steps;
                Synth.Pluck(tr, at, tone, (s % 4 == 0 ? 0.5f : 0.32f) * (section == 3 ? 1.1f : 1f), 0.45f, 7f);
            }
        }
    }

    private static double Swing(SongPlan p, double beatPosition) =>
        Math.Abs(beatPosition % 1.0 - 0.5) < 0.01 ? p.Swing * 0.33 : 0.0;

    private static void Bass(Track tr, SongPlan p, Chord chord, double t0, double beat, int section, int bar)
    {
        var root = 36 + chord.Root;
        if (root > 43) root -= 12;
        var fifth = root + 7;
        switch (p.BassStyle)
        {
            case 0: // whole notes with a pickup
                Synth.Bass(tr, t0, beat * 3.4, root, 0.8f);
                Synth.Bass(tr, t0 + beat * 3.5, beat * 0.45, fifth, 0.6f);
                break;
            case 2: // driving eighths with octave jumps
                for (var e = 0; e < 8; e++)
                {
                    var note = e % 4 == 3 ? root + 12 : e == 6 ? fifth : root;
                    Synth.Bass(tr, t0 + e * beat * 0.5 + Swing(p, e * 0.5) * beat, beat * 0.42, note, e % 2 == 0 ? 0.85f : 0.6f);
                }
                break;
            default: // root, fifth, a walk up to the next bar
                Synth.Bass(tr, t0, beat * 1.4, root, 0.85f);
                Synth.Bass(tr, t0 + beat * 1.5, beat * 0.45, root, 0.55f);
                Synth.Bass(tr, t0 + beat * 2, beat * 0.9, fifth, 0.7f);
                Synth.Bass(tr, t0 + beat * 3, beat * 0.45, root + 12, 0.6f);
                Synth.Bass(tr, t0 + beat * 3.5, beat * 0.45, fifth, 0.55f);
                break;
        }
    }

    private static void Drums(Track tr, SongPlan p, double t0, double beat, int section, int bar, Random noise)
    {
        var full = section >= 1;
        var fill = bar % 4 == 3;
        for (var e = 0; e < 8; e++)
        {
            var at = t0 + e * beat * 0.5 + Swing(p, e * 0.5) * beat;
            switch (p.Drums)
            {
                case 1: // gentle: kick on 1 and 3, shaker eighths, rim on 4 later on
                    if (e == 0 || e == 4 || (e == 5 && fill)) Synth.Kick(tr, at, 0.7f);
                    if (full && e == 6) Synth.Snare(tr, at, 0.45f, noise);
                    Synth.Shaker(tr, at, e % 2 == 1 ? 1f : 0.6f, noise);
                    break;
                case 3: // half time: kick on 1, snare on 3
                    if (e == 0 || (e == 3 && fill)) Synth.Kick(tr, at, 0.8f);
                    if (e == 4 && full) Synth.Snare(tr, at, 0.6f, noise);
                    Synth.Hat(tr, at, e % 2 == 0 ? 0.5f : 0.8f, noise, open: e == 7 && fill);
                    break;
                default: // driving: four on the floor later, backbeat, open hats on the off-beat
                    if (e % 4 == 0 || (full && section == 3 && e % 2 == 0) || (e == 7 && fill)) Synth.Kick(tr, at, 0.85f);
                    if ((e == 2 || e == 6) && full) Synth.Snare(tr, at, 0.7f, noise);
                    if (fill && e >= 6) Synth.Snare(tr, at + beat * 0.25, 0.4f, noise);
                    Synth.Hat(tr, at, e % 2 == 1 ? 0.9f : 0.5f, noise, open: e % 2 == 1 && section == 3);
                    break;
            }
        }
    }

    // The tune: phrase A (two bars), its answer, A again with a new ending, a higher B phrase; through sections 1..3.
    private static void Tune(Track tr, SongPlan p, int[] scale, double bar, double beat, Random rng)
    {
        var eighth = beat * 0.5;
        var phraseBars = 2;
        var startBar = p.Bars / 4;
        var rhythmA = Rhythms[rng.Next(Rhythms.Length)];
        var rhythmB = Rhythms[rng.Next(Rhythms.Length)];
        var motif = new List<int>();
        var pitch = p.LeadOctave * 12 + 12 + p.Tonic + scale[2];
        for (var b = startBar; b < p.Bars; b += phraseBars)
        {
            var phrase = (b - startBar) / phraseBars;
            var high = b >= p.Bars * 3 / 4;
            var rhythm = phrase % 2 == 0 ? rhythmA : rhythmB;
            var repeat = phrase % 4 == 2 && motif.Count > 0;
            var t = b * bar;
            var index = 0;
            var notes = new List<int>();
            foreach (var len in rhythm)
            {
                var length = Math.Abs(len) * eighth;
                if (len < 0)
                {
                    t += length;
                    continue;
                }
                var at = (t - b * bar) / beat;
                var chord = p.Progression[(b + (int)(at / 4)) % p.Progression.Length];
                int note;
                if (repeat && index < motif.Count - 1) note = motif[index];
                else
                {
                    var strong = Math.Abs(at % 2) < 0.01;
                    note = Step(pitch, scale, p.Tonic, rng, strong ? chord : null, high);
                }
                // Phrases end on a long chord tone; the last phrase before the loop resolves to the tonic.
                if (index == rhythm.Count(x => x > 0) - 1)
                    note = NearestChordTone(note, b + 2 >= p.Bars ? new Chord(p.Tonic, p.MinorKey) : chord);
                Synth.Lead(tr, t + Swing(p, at) * beat, length * 0.92, note, high ? 0.62f : 0.55f, -0.1f);
                notes.Add(note);
                pitch = note;
                t += length;
                index++;
            }
            if (phrase % 4 == 0) motif = notes;
        }
    }

    private static int Step(int from, int[] scale, int tonic, Random rng, Chord? strong, bool high)
    {
        var low = high ? 67 : 62;
        var top = high ? 86 : 81;
        var moves = new[] { -2, -1, -1, 1, 1, 2, 0, 3, -3 };
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var degree = DegreeOf(from, scale, tonic) + moves[rng.Next(moves.Length)];
            var note = FromDegree(degree, scale, tonic);
            if (note < low || note > top) continue;
            if (strong is { } c && !c.Contains(note)) continue;
            return note;
        }
        return strong is { } chord ? NearestChordTone(Math.Clamp(from, low, top), chord) : Math.Clamp(from, low, top);
    }

    private static int NearestChordTone(int note, Chord chord)
    {
        for (var d = 0; d < 7; d++)
        {
            if (chord.Contains(note - d)) return note - d;
            if (chord.Contains(note + d)) return note + d;
        }
        return note;
    }

    private static int DegreeOf(int midi, int[] scale, int tonic)
    {
        var rel = midi - tonic;
        var octave = (int)Math.Floor(rel / 12.0);
        var pc = rel - octave * 12;
        var best = 0;
        for (var i = 0; i < scale.Length; i++) if (Math.Abs(scale[i] - pc) < Math.Abs(scale[best] - pc)) best = i;
        return octave * 7 + best;
    }

    private static int FromDegree(int degree, int[] scale, int tonic)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return tonic + octave * 12 + scale[degree - octave * 7];
    }
}
