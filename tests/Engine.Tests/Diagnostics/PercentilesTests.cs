using Volley.Engine.Diagnostics;

namespace Volley.Engine.Tests.Diagnostics;

public class PercentilesTests
{
    [Theory]
    [InlineData(new double[0], 0.5, 0.0)]
    [InlineData(new double[0], 0.99, 0.0)]
    [InlineData(new[] { 7.0 }, 0.0, 7.0)]
    [InlineData(new[] { 7.0 }, 0.5, 7.0)]
    [InlineData(new[] { 7.0 }, 1.0, 7.0)]
    // Odd count: the middle value.
    [InlineData(new[] { 1.0, 2.0, 3.0 }, 0.5, 2.0)]
    // Even count: the lower of the two middle values.
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0 }, 0.5, 2.0)]
    // Ranks round up: 0.26 × 4 = 1.04 is rank 2.
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0 }, 0.26, 2.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0 }, 0.25, 1.0)]
    // The 99th of fewer than 100 values is the largest.
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0 }, 0.99, 5.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0 }, 0.0, 1.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0 }, 1.5, 3.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0 }, -1.0, 1.0)]
    public void The_nearest_rank_of_sorted_values_is_taken_clamped_and_0_when_empty(double[] sorted, double fraction, double expected)
    {
        Assert.Equal(expected, Percentiles.OfSorted(sorted, fraction));
    }

    [Fact]
    public void Two_hundred_values_give_the_hundredth_as_median_and_the_198th_as_99th()
    {
        var values = Enumerable.Range(1, 200).Select(i => (double)(201 - i)).ToArray();
        Assert.Equal(100.0, Percentiles.SortAndTake(values, 0.50));
        Assert.Equal(198.0, Percentiles.SortAndTake(values, 0.99));
        Assert.Equal(-1, Percentiles.Index(0, 0.5));
        // The rank is worked out in doubles: 0.07 × 100 comes to a hair above 7, so rank 8.
        Assert.Equal(7, Percentiles.Index(100, 0.07));
    }

    [Fact]
    public void Sorting_first_takes_the_percentile_of_the_values_in_any_order()
    {
        var values = new[] { 9.0, 1.0, 5.0, 3.0, 7.0 };
        Assert.Equal(5.0, Percentiles.SortAndTake(values, 0.5));
        Assert.Equal([1.0, 3.0, 5.0, 7.0, 9.0], values);
    }
}
