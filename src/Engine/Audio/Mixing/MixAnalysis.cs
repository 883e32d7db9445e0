namespace Cobble.Audio.Mixing;

/// <summary>Measures on mixed output (interleaved stereo): holes and steps a listener would hear.</summary>
public static class MixAnalysis
{
    /// <summary>Below this (about -60 dBFS) on both channels a sample counts as silence.</summary>
    public const float SilenceLevel = 0.001f;

    /// <summary>The longest run of frames, from <paramref name="fromFrame"/> on, in which both channels stay within ±<paramref name="level"/>; where it starts.</summary>
    public static (int Frames, int Start) LongestSilence(ReadOnlySpan<float> stereo, int fromFrame = 0, float level = SilenceLevel)
    {
        var frames = stereo.Length / AudioMixer.OutputChannels;
        int best = 0, bestStart = 0, run = 0;
        for (var f = Math.Max(0, fromFrame); f < frames; f++)
        {
            if (MathF.Abs(stereo[f * 2]) <= level && MathF.Abs(stereo[f * 2 + 1]) <= level)
            {
                if (++run > best)
                {
                    best = run;
                    bestStart = f - run + 1;
                }
            }
            else
            {
                run = 0;
            }
        }
        return (best, bestStart);
    }

    /// <summary>The largest change from one frame to the next on either channel, for frames in [<paramref name="fromFrame"/>, <paramref name="toFrame"/>).</summary>
    public static float LargestStep(ReadOnlySpan<float> stereo, int fromFrame, int toFrame)
    {
        var frames = stereo.Length / AudioMixer.OutputChannels;
        var max = 0f;
        for (var f = Math.Max(1, fromFrame); f < Math.Min(frames, toFrame); f++)
            max = MathF.Max(max, MathF.Max(MathF.Abs(stereo[f * 2] - stereo[f * 2 - 2]), MathF.Abs(stereo[f * 2 + 1] - stereo[f * 2 - 1])));
        return max;
    }

    /// <summary>Root mean square over both channels of frames in [<paramref name="fromFrame"/>, <paramref name="toFrame"/>).</summary>
    public static float Rms(ReadOnlySpan<float> stereo, int fromFrame, int toFrame)
    {
        var frames = stereo.Length / AudioMixer.OutputChannels;
        double sum = 0;
        var n = 0;
        for (var f = Math.Max(0, fromFrame); f < Math.Min(frames, toFrame); f++, n++)
            sum += stereo[f * 2] * stereo[f * 2] + stereo[f * 2 + 1] * stereo[f * 2 + 1];
        return n == 0 ? 0f : (float)Math.Sqrt(sum / (2 * n));
    }
}
