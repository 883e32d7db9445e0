using System.Diagnostics;

namespace LogoForge;

/// <summary>
/// The start-up forms' UI sounds, synthesised here: a soft click for buttons, a rising two-note chime when
/// the splash opens, and a muted thump when the logo lands. Each is written as 16-bit mono WAV and then
/// encoded to the MP3 the sound table names with the "sox" command (authoring machines only).
/// </summary>
internal static class UiSounds
{
    private const int SampleRate = 44100;

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("ui_click", Click());
        yield return ("ui_splash_open", Chime());
        yield return ("ui_logo_land", Thump());
    }

    /// <summary>Writes <paramref name="samples"/> as <paramref name="mp3Path"/>; throws when sox is missing or fails.</summary>
    public static void WriteMp3(string mp3Path, float[] samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(mp3Path))!);
        var wav = Path.Combine(Path.GetTempPath(), $"logoforge-{Guid.NewGuid():N}.wav");
        try
        {
            WriteWav(wav, samples);
            var sox = Process.Start(new ProcessStartInfo("sox", ["-q", wav, "-C", "128", mp3Path]) { RedirectStandardError = true })
                ?? throw new IOException("sox could not be started");
            var error = sox.StandardError.ReadToEnd();
            sox.WaitForExit();
            if (sox.ExitCode != 0) throw new IOException($"sox failed on {mp3Path}: {error}");
        }
        finally
        {
            File.Delete(wav);
        }
    }

    private static float[] Click()
    {
        var random = new Random(7);
        return Render(0.09f, t =>
        {
            var body = MathF.Sin(2f * MathF.PI * 1650f * t) * MathF.Exp(-t * 70f);
            var tick = (random.NextSingle() * 2f - 1f) * MathF.Exp(-t * 400f);
            return 0.55f * body + 0.25f * tick;
        });
    }

    private static float[] Chime() => Render(0.9f, t =>
    {
        // Two bell-like notes a fifth apart, the second entering after 0.12 s.
        var first = Bell(t, 659.25f);
        var second = t >= 0.12f ? Bell(t - 0.12f, 987.77f) : 0f;
        return 0.32f * first + 0.3f * second;
    });

    private static float[] Thump()
    {
        var random = new Random(11);
        var phase = 0f;
        return Render(0.32f, t =>
        {
            // A low tone that falls from 150 to 60 Hz with a breath of noise on the hit.
            var frequency = 60f + 90f * MathF.Exp(-t * 18f);
            phase += 2f * MathF.PI * frequency / SampleRate;
            var tone = MathF.Sin(phase) * MathF.Exp(-t * 11f);
            var noise = (random.NextSingle() * 2f - 1f) * MathF.Exp(-t * 60f);
            return 0.8f * tone + 0.12f * noise;
        });
    }

    private static float Bell(float t, float frequency)
    {
        var envelope = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 5.5f);
        return envelope * (MathF.Sin(2f * MathF.PI * frequency * t)
            + 0.35f * MathF.Sin(2f * MathF.PI * frequency * 2.01f * t) * MathF.Exp(-t * 4f)
            + 0.12f * MathF.Sin(2f * MathF.PI * frequency * 3.02f * t) * MathF.Exp(-t * 8f));
    }

    private static float[] Render(float seconds, Func<float, float> sampleAt)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The last 10 ms fade out so that no sound ends on a click.
            var tail = Math.Clamp((seconds - t) / 0.01f, 0f, 1f);
            samples[i] = Math.Clamp(sampleAt(t) * tail, -1f, 1f);
        }
        return samples;
    }

    private static void WriteWav(string path, float[] samples)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + samples.Length * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        foreach (var s in samples) writer.Write((short)MathF.Round(s * short.MaxValue));
    }
}
