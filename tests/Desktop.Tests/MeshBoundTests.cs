using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>In a large crowd exactly the largest units stay meshes, however many stand stacked at the bound.</summary>
public class MeshBoundTests
{
    [Theory]
    [InlineData(new float[] { 50, 90, 60, 80, 70 }, 2, new[] { false, true, false, true, false })]
    [InlineData(new float[] { 50, 90, 60 }, 3, new[] { true, true, true })]
    [InlineData(new float[] { 50, 90 }, 5, new[] { true, true })]
    [InlineData(new float[] { 77, 77, 77, 77, 90 }, 3, new[] { true, true, false, false, true })]
    [InlineData(new float[] { 77, 77, 77, 77 }, 1, new[] { true, false, false, false })]
    [InlineData(new float[] { 60, 77, 77, 90, 95 }, 2, new[] { false, false, false, true, true })]
    public void Only_the_largest_stay_meshes_ties_in_the_order_they_come(float[] sizes, int most, bool[] meshes)
    {
        var (below, meshesAt) = WorldPass.MeshBound(sizes.ToArray(), most);

        var chosen = sizes.Select(size => WorldPass.StaysMesh(size, below, ref meshesAt)).ToArray();
        Assert.Equal(meshes, chosen);
        Assert.Equal(Math.Min(most, sizes.Length), chosen.Count(m => m));
    }

    // A crowd's sizes, many repeated (units stacked on one spot): the bound is the size of the
    // most-th largest and the count at it what is left of most after the larger ones.
    [Theory]
    [InlineData(1, 3000, 100)]
    [InlineData(2, 257, 100)]
    [InlineData(3, 101, 100)]
    [InlineData(4, 5000, 1)]
    [InlineData(5, 640, 37)]
    public void The_bound_of_a_crowd_is_its_most_th_largest_size(int seed, int count, int most)
    {
        var random = new Random(seed);
        var sizes = Enumerable.Range(0, count).Select(_ => 40f + random.Next(0, count / 4 + 1) * 0.5f).ToArray();
        var sorted = sizes.OrderByDescending(s => s).ToArray();

        var (below, meshesAt) = WorldPass.MeshBound(sizes.ToArray(), most);

        Assert.Equal(sorted[most - 1], below);
        Assert.Equal(most - sorted.Count(s => s > below), meshesAt);
    }
}
