using System.Globalization;
using System.Text;

namespace Core.Manager;

public static partial class Extension
{
    /// <summary>
    /// The first number in <paramref name="text"/>: it starts at the first digit, '-' or '.', runs
    /// over adjacent digits and at most one point (none after the start when
    /// <paramref name="asInt"/>), and ends at the first other character. A 'K' or 'k' right after
    /// it multiplies by 1000 unless the number ends with a point. '.' is the decimal point whatever
    /// the current culture. A number without digits (".", "-.") fails with
    /// <see cref="FormatException"/>; a text without any number gives 0.
    /// </summary>
    public static float Parse(string text, bool asInt)
    {
        var s = new StringBuilder();
        bool negative = false;
        bool thousands = false;
        bool pointTaken = asInt;
        int last = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (last < 0)
            {
                if (char.IsAsciiDigit(c))
                {
                    s.Append(c);
                    last = i;
                }
                else if (c == '-')
                {
                    negative = true;
                    last = i;
                }
                else if (c == '.')
                {
                    // A leading point counts even for whole numbers.
                    s.Append('.');
                    pointTaken = true;
                    last = i;
                }
            }
            else if (i == last + 1)
            {
                if (char.IsAsciiDigit(c))
                {
                    s.Append(c);
                    last = i;
                }
                else if (c == '.' && !pointTaken)
                {
                    s.Append('.');
                    pointTaken = true;
                    last = i;
                }
                else if ((c == 'K' || c == 'k') && s.Length > 0 && s[^1] != '.')
                {
                    thousands = true;
                }
            }
        }
        float value = float.Parse(s.Length == 0 ? "0" : s.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture);
        if (negative)
            value = -value;
        if (thousands)
            value *= 1000f;
        return value;
    }

    /// <summary>
    /// A compact form of <paramref name="num"/> in the current culture: millions with one decimal
    /// and "M" above 999999, thousands with one decimal and "K" above 999, else the whole number
    /// with group separators. The decimal is rounded half away from zero and left out when 0.
    /// </summary>
    public static string FormatNumber(int num)
    {
        if (num > 999999)
            return (num / 1000000.0).ToString("0.#", CultureInfo.CurrentCulture) + "M";
        if (num > 999)
            return (num / 1000.0).ToString("0.#", CultureInfo.CurrentCulture) + "K";
        return num.ToString("#,0", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Reads "(x, y, z)", with or without the parentheses, '.' as the decimal point; parts after the
    /// third are ignored. Fewer than three parts fail with <see cref="IndexOutOfRangeException"/>, a
    /// part that is not a number with <see cref="FormatException"/>.
    /// </summary>
    public static Vector3 String2Vector3(string strVec)
    {
        if (strVec.StartsWith('(') && strVec.EndsWith(')'))
            strVec = strVec[1..^1];
        var parts = strVec.Split(',');
        return new Vector3(ReadFloat(parts[0]), ReadFloat(parts[1]), ReadFloat(parts[2]));

        static float ReadFloat(string part) => float.Parse(part, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The part of <paramref name="value"/> after the last <paramref name="substring"/>; the text
    /// unchanged when the character is absent or only at the start; empty for a blank text.
    /// </summary>
    public static string GetStringAfterChar(string? value, char substring)
    {
        if (string.IsNullOrWhiteSpace(value))
            return string.Empty;
        int i = value.LastIndexOf(substring);
        return i <= 0 ? value : value[(i + 1)..];
    }

    /// <summary>
    /// The part of <paramref name="value"/> after position <paramref name="indexAfter"/>; the text
    /// unchanged for 0 or less; empty for a blank text. A position at or past the end fails with
    /// <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static string GetStringAfterChar(string? value, int indexAfter)
    {
        if (string.IsNullOrWhiteSpace(value))
            return string.Empty;
        return indexAfter <= 0 ? value : value.Substring(indexAfter + 1);
    }

    /// <summary>A one-bit mask for bit <paramref name="value"/> (taken modulo 32); −1 stands for no bit.</summary>
    public static int ToMaskBit(int value) => value == -1 ? 0 : 1 << (value & 31);
}
