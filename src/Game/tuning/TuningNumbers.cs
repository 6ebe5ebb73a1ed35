using System.Globalization;
using System.Numerics;

/// <summary>
/// Number text of the tuning panel, always in the current culture: whole numbers as plain
/// decimals, others in the general format. Parsing follows the platform's standard rules and
/// accepts only values the data fields can hold: whole numbers within 32 bits, finite floats.
/// <see cref="InRange"/> checks the least value a field allows.
/// A failed parse says why in <c>problem</c>, ready for the log.
/// </summary>
internal static class TuningNumbers
{
    private const NumberStyles WholeStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    public static string Format(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Format(float value) => value.ToString(CultureInfo.CurrentCulture);

    public static bool TryParse(string? text, out int value, out string problem)
    {
        var culture = CultureInfo.CurrentCulture;
        if (int.TryParse(text, WholeStyle, culture, out value))
        {
            problem = string.Empty;
            return true;
        }
        problem = BigInteger.TryParse(text, WholeStyle, culture, out _)
            ? $"{Quote(text)} lies outside the whole-number range {Format(int.MinValue)} to {Format(int.MaxValue)}"
            : $"{Quote(text)} is not a whole number";
        return false;
    }

    public static bool TryParse(string? text, out float value, out string problem)
    {
        if (!float.TryParse(text, FloatStyle, CultureInfo.CurrentCulture, out value))
        {
            problem = $"{Quote(text)} is not a number";
            return false;
        }
        if (float.IsNaN(value))
        {
            problem = $"{Quote(text)} is not a number";
            value = 0f;
            return false;
        }
        if (float.IsInfinity(value))
        {
            // The platform parses magnitudes beyond the float range as infinity.
            problem = $"{Quote(text)} lies outside the number range {Format(float.MinValue)} to {Format(float.MaxValue)}";
            value = 0f;
            return false;
        }
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// True when <paramref name="value"/> is at least <paramref name="least"/> (above it, with
    /// <paramref name="above"/>); else <paramref name="problem"/> says so about <paramref name="text"/>.
    /// </summary>
    public static bool InRange(string? text, double value, double least, bool above, out string problem)
    {
        if (above ? value > least : value >= least)
        {
            problem = string.Empty;
            return true;
        }
        problem = above
            ? $"{Quote(text)} must be greater than {least.ToString(CultureInfo.CurrentCulture)}"
            : $"{Quote(text)} must be {least.ToString(CultureInfo.CurrentCulture)} or more";
        return false;
    }

    private static string Quote(string? text) => "\"" + (text ?? string.Empty) + "\"";
}
