/*
 * Turns a plain time fraction into an eased one, from its arguments alone and with no stored
 * state. Evaluate pins both ends and then picks one formula per curve. The bounce curves share
 * BounceOut, mirrored for In and halved for InOut, and Pow supplies the whole-number powers.
 * MotionCore calls Evaluate from its Ease method when no custom curve is set.
 */
namespace Trellis.Motion;

/// <summary>
/// The standard curves behind <see cref="Easing"/>. Back curves overshoot by the usual 1.70158;
/// elastic curves use amplitude 1 and a period of 0.3 of the motion (0.45 for InOut).
/// </summary>
public static class EasingCurves
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Each half of BackInOut is scaled to half height, so it needs a larger factor for the same
    /// visible swing: about 2.595 overshoots a full curve by 20%, which halves to the 10% that
    /// 1.70158 gives.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// ElasticIn and ElasticOut run their sine over 10 units, so 3 units per turn is 0.3 of the
    /// motion.
    /// </summary>
    private const float ElasticTurn = 2f * MathF.PI / 3f;
    /// <summary>
    /// ElasticInOut runs over 20 units, so 4.5 units per turn is 0.225 of the whole motion, or 0.45
    /// of one half.
    /// </summary>
    private const float ElasticInOutTurn = 2f * MathF.PI / 4.5f;

    /// <summary>Progress at <paramref name="t"/> (0..1; values outside are clamped) along <paramref name="easing"/>.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        // The ends are pinned so that every curve lands exactly, whatever float rounding does inside.
        if (!(t > 0f)) return 0f;
        // NaN compares false with everything, so the negated test above has already turned it into
        // 0. Without these pins ExpoIn would start at 2^-10, about 0.001.
        if (t >= 1f) return 1f;
        // InOut curves split at 0.5 and meet there: QuadInOut gives 0.125 at 0.25, 0.5 at the
        // middle and 0.875 at 0.75. An undefined enum value falls through to linear.
        return easing switch
        {
            Easing.Linear => t,
            Easing.SineIn => 1f - MathF.Cos(t * MathF.PI / 2f),
            Easing.SineOut => MathF.Sin(t * MathF.PI / 2f),
            Easing.SineInOut => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Easing.QuadIn => t * t,
            Easing.QuadOut => 1f - (1f - t) * (1f - t),
            Easing.QuadInOut => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f,
            Easing.CubicIn => t * t * t,
            Easing.CubicOut => 1f - Pow(1f - t, 3),
            Easing.CubicInOut => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f,
            Easing.QuartIn => Pow(t, 4),
            Easing.QuartOut => 1f - Pow(1f - t, 4),
            Easing.QuartInOut => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f,
            Easing.QuintIn => Pow(t, 5),
            Easing.QuintOut => 1f - Pow(1f - t, 5),
            Easing.QuintInOut => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f,
            Easing.ExpoIn => MathF.Pow(2f, 10f * t - 10f),
            Easing.ExpoOut => 1f - MathF.Pow(2f, -10f * t),
            Easing.ExpoInOut => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Easing.CircIn => 1f - MathF.Sqrt(1f - t * t),
            Easing.CircOut => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Easing.CircInOut => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f,
            Easing.BackIn => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Easing.BackOut => 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2),
            Easing.BackInOut => t < 0.5f
                ? Pow(2f * t, 2) * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot) / 2f
                : (Pow(2f * t - 2f, 2) * ((BackInOutOvershoot + 1f) * (t * 2f - 2f) + BackInOutOvershoot) + 2f) / 2f,
            Easing.ElasticIn => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticTurn),
            Easing.ElasticOut => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticTurn) + 1f,
            Easing.ElasticInOut => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutTurn)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutTurn) / 2f + 1f,
            Easing.BounceIn => 1f - BounceOut(1f - t),
            Easing.BounceOut => BounceOut(t),
            Easing.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    /// <summary>
    /// Joins four parabolas of equal steepness, each shifted to its own centre and lifted so that
    /// neighbours meet at 1.
    /// </summary>
    private static float BounceOut(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1/d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // This arc runs from 1/d to 2/d. At either edge the shifted t is 0.5/d, which gives
            // 0.25 + 0.75 = 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            // Half as wide again: the edges lie 0.25/d from the centre, giving 0.0625 + 0.9375 =
            // 1.
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        // The last arc ends at t = 1, where 0.125/d from the centre gives 0.015625 + 0.984375 = 1.
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Multiplies n times, so a negative base keeps its sign for odd powers, as BackOut needs for t
    /// - 1 cubed.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }
}
