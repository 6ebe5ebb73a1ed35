using System.Globalization;

namespace Core.Manager;

public static partial class Extension
{
    private const int NumberChunk = 256;
    private const int NumberChunks = 256;

    // Texts of the whole numbers shown so far, in chunks made as they are first needed: counters,
    // money and hit points go up and down through the same values, which then cost nothing.
    private static readonly string?[]?[] s_numbers = new string?[]?[NumberChunks];

    /// <summary>
    /// <paramref name="value"/> in invariant digits, the same text as
    /// <c>value.ToString(CultureInfo.InvariantCulture)</c>. Texts of values from 0 to 65,535 are
    /// made once and kept. Main thread only.
    /// </summary>
    public static string NumberText(long value)
    {
        if (value < 0 || value >= NumberChunk * NumberChunks)
            return value.ToString(CultureInfo.InvariantCulture);
        int n = (int)value;
        var chunk = s_numbers[n / NumberChunk] ??= new string?[NumberChunk];
        return chunk[n % NumberChunk] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
