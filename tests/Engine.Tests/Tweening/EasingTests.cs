using Volley.Engine.Tweening;

namespace Volley.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, 0f, 3f, 0.2f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f, 3f, 0.2f));
        // Out-of-range fractions are clamped, never extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Near the ends every curve is close to its end values (no jump at t = 1).
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void In_curves_mirror_their_out_curves(Ease @in, Ease @out)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(@out, 1f - t), Easing.Evaluate(@in, t), 1e-4f);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_curves_are_half_way_at_half_time_and_point_symmetric(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-4f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.9f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Out_elastic_overshoots_above_1_with_default_amplitude_and_period_and_rings_down()
    {
        float peak = Max(Ease.OutElastic, null, null);
        Assert.InRange(peak, 1.3f, 1.4f);
        Assert.InRange(Easing.Evaluate(Ease.OutElastic, 0.9f), 0.99f, 1.01f);
        // A larger amplitude overshoots further; below 1 it is raised to 1.
        Assert.True(Max(Ease.OutElastic, 2f, null) > peak + 0.2f);
        Assert.Equal(peak, Max(Ease.OutElastic, 0.2f, null), 1e-4f);
        // The period changes how fast it rings.
        Assert.NotEqual(Easing.Evaluate(Ease.OutElastic, 0.15f), Easing.Evaluate(Ease.OutElastic, 0.15f, null, 0.6f));
    }

    [Fact]
    public void Back_curves_overshoot_by_the_given_amount()
    {
        float peak = Max(Ease.OutBack, null, null);
        Assert.InRange(peak, 1.09f, 1.11f); // the classic 10 % overshoot
        Assert.True(MinOf(Ease.InBack, null) < -0.09f);
        Assert.True(Max(Ease.OutBack, 4f, null) > peak + 0.2f);
        Assert.Equal(1f, Max(Ease.OutBack, 0f, null), 1e-6f);
    }

    private static float Max(Ease ease, float? force, float? period)
    {
        float max = float.MinValue;
        for (int i = 0; i <= 2000; i++)
            max = Math.Max(max, Easing.Evaluate(ease, i / 2000f, force, period));
        return max;
    }

    private static float MinOf(Ease ease, float? force)
    {
        float min = float.MaxValue;
        for (int i = 0; i <= 2000; i++)
            min = Math.Min(min, Easing.Evaluate(ease, i / 2000f, force));
        return min;
    }
}
