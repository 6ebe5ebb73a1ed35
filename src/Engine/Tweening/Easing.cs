namespace Volley.Engine.Tweening;

/// <summary>
/// The easing curves as functions of the elapsed fraction t of a tween. Pure; any thread.
/// </summary>
public static class Easing
{
    /// <summary>The curve that <see cref="Ease.Default"/> stands for.</summary>
    public const Ease LibraryDefault = Ease.OutQuad;

    /// <summary>Overshoot of the back curves when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Amplitude of the elastic curves when none is given (smaller amplitudes are raised to it).</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>Period of <see cref="Ease.InElastic"/> and <see cref="Ease.OutElastic"/> when none is given, as a fraction of the duration.</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>Period of <see cref="Ease.InOutElastic"/> when none is given.</summary>
    public const float DefaultInOutPeriod = 0.45f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased fraction for the elapsed fraction <paramref name="t"/>, which is clamped to [0, 1];
    /// 0 gives exactly 0 and 1 exactly 1 for every curve.
    /// <paramref name="overshootOrAmplitude"/> is the overshoot of the back curves or the amplitude
    /// of the elastic curves, <paramref name="period"/> the period of the elastic curves (a fraction
    /// of the duration); null or a non-finite value takes the curve's default, and the other curves
    /// ignore both.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float? overshootOrAmplitude = null, float? period = null)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        float? force = overshootOrAmplitude is { } givenForce && float.IsFinite(givenForce) ? givenForce : null;
        float? per = period is { } givenPeriod && float.IsFinite(givenPeriod) && givenPeriod > 0f ? givenPeriod : null;
        switch (ease)
        {
            case Ease.Default:
                return Evaluate(LibraryDefault, t);
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * Pow(1f - t, 3);
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow(t, 4) : 1f - 8f * Pow(1f - t, 4);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Pow(t, 5) : 1f - 16f * Pow(1f - t, 5);
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                    : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                return MathF.Sqrt((2f - t) * t);
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack:
            {
                float s = force ?? DefaultOvershoot;
                return t * t * ((s + 1f) * t - s);
            }
            case Ease.OutBack:
            {
                float s = force ?? DefaultOvershoot;
                float u = t - 1f;
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.InOutBack:
            {
                float s = (force ?? DefaultOvershoot) * 1.525f;
                float u = 2f * t;
                if (u < 1f)
                    return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InElastic:
                return 1f - OutElastic(1f - t, force, per ?? DefaultPeriod);
            case Ease.OutElastic:
                return OutElastic(t, force, per ?? DefaultPeriod);
            case Ease.InOutElastic:
            {
                float inOutPeriod = per ?? DefaultInOutPeriod;
                return t < 0.5f
                    ? 0.5f * (1f - OutElastic(1f - 2f * t, force, inOutPeriod))
                    : 0.5f * OutElastic(2f * t - 1f, force, inOutPeriod) + 0.5f;
            }
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default:
                return Evaluate(LibraryDefault, t);
        }
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
            r *= x;
        return r;
    }

    private static float OutElastic(float t, float? amplitude, float period)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        float a = amplitude ?? DefaultAmplitude;
        float s;
        // An amplitude below 1 could not reach the end value; the curve then uses 1.
        if (a < 1f)
        {
            a = 1f;
            s = period / 4f;
        }
        else
        {
            s = period / TwoPi * MathF.Asin(1f / a);
        }
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
