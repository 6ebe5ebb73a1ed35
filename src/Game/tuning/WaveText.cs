using System.Globalization;
using System.Text;

/// <summary>
/// The enemy waves as the tuning panel's text: one line per wave, <c>level-number-delay</c>,
/// lines joined by '\n' with none after the last. Numbers are in the current culture.
/// </summary>
internal static class WaveText
{
    /// <summary>Logged once for every line that has fewer than three fields.</summary>
    public const string SkippedLineLog = "12312312333123123";

    private const char LineBreak = '\n';
    private const char FieldSeparator = '-';

    public static string Write(IReadOnlyList<SpawnEnemy> waves)
    {
        var text = new StringBuilder();
        for (int i = 0; i < waves.Count; i++)
        {
            var wave = waves[i];
            text.Append(TuningNumbers.Format(wave.level)).Append(FieldSeparator)
                .Append(TuningNumbers.Format(wave.number)).Append(FieldSeparator)
                .Append(FormatDelay(wave.nextDelay));
            if (i < waves.Count - 1)
                text.Append(LineBreak);
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a wave text. Lines with fewer than three fields are skipped and counted in
    /// <paramref name="skipped"/>; fields past the third are ignored. A field that does not parse,
    /// or breaks a rule of the data asset (the level names one of the
    /// <paramref name="unitLevels"/> unit levels; number and delay 0 or more), stops the reading:
    /// the result is false, <paramref name="waves"/> is empty and <paramref name="skipped"/> counts
    /// the lines skipped before it.
    /// </summary>
    public static bool TryRead(string? text, int unitLevels, out List<SpawnEnemy> waves, out int skipped, out string problem)
    {
        waves = [];
        skipped = 0;
        problem = string.Empty;
        var lines = (text ?? string.Empty).Split(LineBreak);
        for (int n = 0; n < lines.Length; n++)
        {
            var fields = lines[n].Split(FieldSeparator);
            if (fields.Length < 3)
            {
                skipped++;
                continue;
            }
            var wave = new SpawnEnemy();
            string why;
            string which;
            if (!TuningNumbers.TryParse(fields[0], out wave.level, out why)
                || !TuningNumbers.InRange(fields[0], wave.level, 0, false, out why))
                which = "level";
            else if (wave.level >= unitLevels)
            {
                which = "level";
                why = $"\"{fields[0]}\" names no unit level; there are {TuningNumbers.Format(unitLevels)}, from 0";
            }
            else if (!TuningNumbers.TryParse(fields[1], out wave.number, out why)
                || !TuningNumbers.InRange(fields[1], wave.number, 0, false, out why))
                which = "number";
            else if (!TuningNumbers.TryParse(fields[2], out wave.nextDelay, out why)
                || !TuningNumbers.InRange(fields[2], wave.nextDelay, 0, false, out why))
                which = "delay";
            else
            {
                waves.Add(wave);
                continue;
            }
            problem = $"line {n + 1}, {which}: {why}";
            waves = [];
            return false;
        }
        return true;
    }

    /// <summary>
    /// The general format, except that a negative exponent (tiny delays, "1E-05") is written out
    /// in positional notation and a negative zero (which the data asset accepts) as 0: either '-'
    /// would split the line into wrong fields.
    /// </summary>
    private static string FormatDelay(float delay)
    {
        if (delay == 0f)
            return TuningNumbers.Format(0f);
        var shortest = delay.ToString("R", CultureInfo.InvariantCulture);
        int e = shortest.IndexOf("E-", StringComparison.Ordinal);
        if (e < 0)
            return TuningNumbers.Format(delay);
        bool negative = shortest[0] == '-';
        var mantissa = shortest[(negative ? 1 : 0)..e];
        int exponent = int.Parse(shortest.AsSpan(e + 2), NumberStyles.None, CultureInfo.InvariantCulture);
        int point = mantissa.IndexOf('.');
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        int whole = point < 0 ? mantissa.Length : point;
        // With a negative exponent the point moves left past every whole digit.
        var number = NumberFormatInfo.CurrentInfo;
        var text = new StringBuilder();
        if (negative)
            text.Append(number.NegativeSign);
        text.Append('0').Append(number.NumberDecimalSeparator).Append('0', exponent - whole).Append(digits);
        return text.ToString();
    }
}
