using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>Cards are drawn grouped by their pictures, nearest first, cards at equal depth in the order they were added.</summary>
public class CardOrderTests
{
    [Fact]
    public void Depth_bits_keep_the_order_of_the_depths()
    {
        float[] ascending = [float.NegativeInfinity, -3e30f, -2.5f, -1f, -1e-30f, -float.Epsilon, -0f, 0f, float.Epsilon, 1e-30f, 1f, 1.0000001f, 2.5f, 3e30f, float.PositiveInfinity];
        var bits = ascending.Select(CardOrder.DepthBits).ToArray();
        Assert.Equal(bits.Order(), bits);
        Assert.Equal(bits.Length, bits.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(1_000, 3)]
    [InlineData(20_000, 40)]
    public void Sorts_by_pictures_then_depth_keeping_ties_in_order(int count, int impostors)
    {
        var random = new Random(count);
        // Few distinct depths, so many ties; both signs, and far apart as well as close together.
        float[] depths = [-40f, -1.5f, -0.001f, 0f, 0.001f, 2f, 2.0000002f, 75f, 1e6f];
        var cards = Enumerable.Range(0, count)
            .Select(i => (Impostor: random.Next(impostors), Depth: depths[random.Next(depths.Length)], Index: i))
            .ToArray();
        var keys = cards.Select(c => CardOrder.Key(c.Impostor, c.Depth)).ToArray();

        var order = new CardOrder();
        // A second sort through the same buffers must not see the first one's leftovers.
        order.Sort(keys.Reverse().ToArray());
        var sorted = order.Sort(keys).ToArray();

        var expected = cards.OrderBy(c => c.Impostor).ThenBy(c => c.Depth).ThenBy(c => c.Index).Select(c => c.Index);
        Assert.Equal(expected, sorted);
    }
}
