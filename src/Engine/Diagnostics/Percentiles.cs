namespace Volley.Engine.Diagnostics;

/// <summary>
/// Percentiles of measured times (frame times, step times, benchmark passes) by nearest rank: the
/// p-th percentile of n sorted values is the value at rank ⌈p × n⌉ (1-based), clamped to the first
/// and the last value, and 0 when there is none. So the median of an even count is the lower of the
/// two middle values, and p = 0 gives the smallest value. Pure functions, any thread.
/// </summary>
public static class Percentiles
{
    /// <summary>
    /// The 0-based index of the <paramref name="fraction"/> percentile (0.5 for the median, 0.99 for
    /// the 99th) among <paramref name="count"/> sorted values; -1 when <paramref name="count"/> is 0.
    /// </summary>
    public static int Index(int count, double fraction)
    {
        if (count <= 0)
            return -1;
        int rank = (int)Math.Ceiling(fraction * count) - 1;
        return Math.Clamp(rank, 0, count - 1);
    }

    /// <summary>The <paramref name="fraction"/> percentile of values sorted in ascending order; 0 when empty.</summary>
    public static double OfSorted(ReadOnlySpan<double> sorted, double fraction) =>
        sorted.IsEmpty ? 0 : sorted[Index(sorted.Length, fraction)];

    /// <summary>
    /// Sorts <paramref name="values"/> in place and returns their <paramref name="fraction"/>
    /// percentile; 0 when empty.
    /// </summary>
    public static double SortAndTake(Span<double> values, double fraction)
    {
        values.Sort();
        return OfSorted(values, fraction);
    }
}
