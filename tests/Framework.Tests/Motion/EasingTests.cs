/*
 * Checks EasingCurves.Evaluate at its ends, at known points and around the middle. AllCurves feeds
 * the end-point test from the enum itself, so a new Easing value is covered there without an edit;
 * the other two tests use tables that have to be extended by hand.
 */
using Trellis.Motion;

namespace Trellis.Tests.Motion;

public sealed class EasingTests
{
    public static TheoryData<Easing> AllCurves()
    {
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1(Easing easing)
    {
        // No tolerance on purpose: a motion that ends at t = 1 should land exactly on its target
        // value.
        Assert.Equal(0f, EasingCurves.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1f));
        // Just inside the ends the curves are continuous with them (no jump left by a pinned end);
        // circ curves rise vertically there, hence the very small step.
        Assert.InRange(EasingCurves.Evaluate(easing, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EasingCurves.Evaluate(easing, 1f - 1e-6f), 0.99f, 1.01f);
        // Out of range input is clamped.
        Assert.Equal(0f, EasingCurves.Evaluate(easing, -3f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 7f));
    }

    /// <summary>
    /// QuadIn at 0.5 is 0.5 squared, 0.25, and QuadOut mirrors it as 1 - 0.25. The Back and Elastic
    /// rows lie outside 0 to 1, so Evaluate limits its input but not its result. The last two rows
    /// are points where BounceOut touches 1 between bounces.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.25f, 0.25f)]
    [InlineData(Easing.QuadIn, 0.5f, 0.25f)]
    [InlineData(Easing.QuadOut, 0.5f, 0.75f)]
    [InlineData(Easing.SineIn, 0.5f, 0.29289f)]
    [InlineData(Easing.SineOut, 0.5f, 0.70711f)]
    [InlineData(Easing.CircOut, 0.5f, 0.86603f)]
    [InlineData(Easing.BackOut, 0.5f, 1.08769f)]
    [InlineData(Easing.BackIn, 0.5f, -0.08769f)]
    [InlineData(Easing.ElasticOut, 0.5f, 1.015625f)]
    [InlineData(Easing.ElasticIn, 0.5f, -0.015625f)]
    [InlineData(Easing.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Easing.BounceIn, 0.5f, 0.234375f)]
    [InlineData(Easing.BounceOut, 1f / 2.75f, 1f)]
    [InlineData(Easing.BounceOut, 2f / 2.75f, 1f)]
    public void Curves_have_their_known_values(Easing easing, float t, float expected)
    {
        Assert.Equal(expected, EasingCurves.Evaluate(easing, t), 4);
    }

    [Theory]
    [InlineData(Easing.SineInOut)]
    [InlineData(Easing.QuadInOut)]
    [InlineData(Easing.CubicInOut)]
    [InlineData(Easing.QuartInOut)]
    [InlineData(Easing.QuintInOut)]
    [InlineData(Easing.ExpoInOut)]
    [InlineData(Easing.CircInOut)]
    [InlineData(Easing.BackInOut)]
    [InlineData(Easing.ElasticInOut)]
    [InlineData(Easing.BounceInOut)]
    public void In_out_curves_pass_through_the_middle_without_a_step(Easing easing)
    {
        Assert.Equal(0.5f, EasingCurves.Evaluate(easing, 0.5f), 4);
        // Compares both sides of the join between the halves. Two decimals leave room for circ,
        // which is vertical here: about 0.499 and 0.501, both rounding to 0.50.
        Assert.Equal(EasingCurves.Evaluate(easing, 0.5f - 1e-6f), EasingCurves.Evaluate(easing, 0.5f + 1e-6f), 2);
    }
}
