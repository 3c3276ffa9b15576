/*
 * Samples Easing.Evaluate from outside, at single points and along a grid of thousandths. One test
 * runs over the whole Ease enum, so a new member is checked for its ends, clamping and jumps
 * without a change here. Midpoints and leaving the unit range are listed by hand and need a new
 * row for a new ease.
 */
namespace Skyfowl.Engine.Tests.Tweening;

public class EasingTests
{
    private const double BackPull = 1.70158;

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// InBack at one half, with k = BackPull: (k + 1) / 8 - k / 4 = (1 - k) / 8, about -0.088;
    /// OutBack is 1 minus that, about 1.088. Default is expected to give the same value as OutExpo.
    /// </summary>
    public static TheoryData<Ease, double> Halfway => new()
    {
        { Ease.Linear, 0.5 },
        { Ease.InSine, 1 - Math.Cos(Math.PI / 4) },
        { Ease.OutSine, Math.Sin(Math.PI / 4) },
        { Ease.InOutSine, 0.5 },
        { Ease.InQuad, 0.25 },
        { Ease.OutQuad, 0.75 },
        { Ease.InOutQuad, 0.5 },
        { Ease.InCubic, 0.125 },
        { Ease.OutCubic, 0.875 },
        { Ease.InOutCubic, 0.5 },
        { Ease.InExpo, Math.Pow(2, -5) },
        { Ease.OutExpo, 1 - Math.Pow(2, -5) },
        { Ease.InOutExpo, 0.5 },
        { Ease.Default, 1 - Math.Pow(2, -5) },
        // (k + 1) t^3 - k t^2 at one half, and its mirror.
        { Ease.InBack, (1 - BackPull) / 8 },
        { Ease.OutBack, (7 + BackPull) / 8 },
        { Ease.InOutBack, 0.5 },
        // -2^-5 sin(-23pi/6) and 1 + 2^-5 sin(17pi/6): both sines are one half.
        { Ease.InElastic, -1.0 / 64 },
        { Ease.OutElastic, 1 + 1.0 / 64 },
        { Ease.InOutElastic, 0.5 },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_0_and_1_clamps_outside_and_has_no_jump(Ease ease)
    {
        float biggestStep = 0f;
        // A thousandth of the time may move the value by at most 0.05, which leaves room for steep
        // curves; Linear moves by 0.001.
        for (int i = 1; i <= 1000; i++)
        {
            float step = MathF.Abs(Easing.Evaluate(ease, i / 1000f) - Easing.Evaluate(ease, (i - 1) / 1000f));
            biggestStep = MathF.Max(biggestStep, step);
        }

        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.InRange(biggestStep, 0f, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Halfway))]
    public void Halfway_value_matches_the_closed_form(Ease ease, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Theory]
    [InlineData(Ease.InBack, true, false)]
    [InlineData(Ease.OutBack, false, true)]
    [InlineData(Ease.InOutBack, true, true)]
    [InlineData(Ease.InElastic, true, false)]
    [InlineData(Ease.OutElastic, false, true)]
    [InlineData(Ease.InOutElastic, true, true)]
    [InlineData(Ease.Spring, false, true)]
    [InlineData(Ease.Linear, false, false)]
    [InlineData(Ease.InOutSine, false, false)]
    [InlineData(Ease.InOutQuad, false, false)]
    [InlineData(Ease.InOutCubic, false, false)]
    [InlineData(Ease.InOutExpo, false, false)]
    [InlineData(Ease.OutExpo, false, false)]
    public void Only_back_elastic_and_spring_leave_the_unit_range(Ease ease, bool dipsBelow0, bool overshoots1)
    {
        // The bounds start at the unit range itself, so they move only when a sample leaves it.
        // The decrease test is strict: a flat stretch, where neighbouring samples are the same
        // float, does not count.
        float min = 0f, max = 1f;
        bool decreases = false;
        float previous = 0f;
        for (int i = 1; i < 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            decreases |= v < previous;
            previous = v;
        }

        Assert.Equal(dipsBelow0, min < 0f);
        Assert.Equal(overshoots1, max > 1f);
        // A curve that stays in range must also never turn back (a sign slip in a formula would).
        if (!dipsBelow0 && !overshoots1) Assert.False(decreases);
    }

    [Fact]
    public void Spring_overshoots_softly_then_settles_before_the_end()
    {
        float peak = 0f;
        for (int i = 1; i < 1000; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.Spring, i / 1000f));

        Assert.InRange(peak, 1.05f, 1.3f);
        // By nine tenths of the time the curve must be within 1% of the target, so the swing has
        // to die out before the exact end value could hide it.
        Assert.InRange(Easing.Evaluate(Ease.Spring, 0.9f), 0.99f, 1.01f);
    }
}
