using System.Globalization;
using System.Numerics;
using Volley.Game.Battle;

namespace Volley.Game.Tests.Battle;

public class TargetingTests
{
    // Layouts are "x,y,z; x,y,z; ..." in list order; the searching unit is one position.
    [Theory]
    [InlineData("nothing within reach", "2,0,0; 0,0,-1.5", "0,0,0", -1, -1f)]
    [InlineData("other side empty", "", "0,0,0", -1, -1f)]
    [InlineData("equal distances go to the lowest index", "5,0,5; 5,0,5; 0.5,0,0; 5,0,5; 5,0,5; 0,0,0.5", "0,0,0", 2, 0.5f)]
    [InlineData("exactly 1.0 away is out of reach", "1,0,0; 0,1,0; 0,0,-1", "0,0,0", -1, -1f)]
    [InlineData("distance 0 first gives way to the next in reach", "0,0,0; 0.7,0,0", "0,0,0", 1, 0.7f)]
    [InlineData("distance 0 after a nearer one wins with 0", "0.7,0,0; 0,0,0", "0,0,0", 1, 0f)]
    [InlineData("height counts", "0.6,0.9,0", "0,0,0", -1, -1f)]
    [InlineData("after the last distance 0 the nearest one wins", "0,0,0; 0.5,0,0; 0,0,0; 0.6,0,0; 0.9,0,0", "0,0,0", 3, 0.6f)]
    [InlineData("nothing after the last distance 0 leaves it", "0,0,0; 0.3,0,0; 0,0,0", "0,0,0", 2, 0f)]
    [InlineData("a later nearer one replaces, an equal one does not", "0.9,0,0; 0.2,0,0; 0,0.2,0", "0,0,0", 1, 0.2f)]
    [InlineData("NaN and infinite opponents are never in reach", "NaN,0,0; Infinity,0,0; 0,-Infinity,0; 0.4,0,0", "0,0,0", 3, 0.4f)]
    [InlineData("a searcher at NaN finds nothing", "0,0,0; NaN,0,0", "NaN,0,0", -1, -1f)]
    [InlineData("across cell borders and below zero", "0.5,0,0.5", "-0.1,0,-0.1", 0, 0.84852815f)]
    [InlineData("a diagonal that rounds to 0.99999994 is in reach", "10.98,0,11.66", "10.7,0,10.7", 0, 0.99999994f)]
    [InlineData("a diagonal that rounds to 1.0000004 is out", "11.3,0,11.5", "10.7,0,10.7", -1, -1f)]
    [InlineData("a unit step that rounds to 1.0000002 is out", "4.3,0,0", "3.3,0,0", -1, -1f)]
    [InlineData("far outside the other side's box", "0,0,0; 0.5,0,0", "-40,3,900", -1, -1f)]
    public void Nearest_opponent_follows_the_in_order_rules(
        string name, string others, string searcher, int expectedIndex, float expectedDistance)
    {
        _ = name;
        var positions = ParseLayout(others);
        var pos = ParseLayout(searcher)[0];

        var (targetPos, distance, charaIndex) = NearestOpponentSearch.CalcMostNearPos(positions, pos);

        Assert.Equal(expectedIndex, charaIndex);
        Assert.Equal(expectedDistance, distance, 6);
        Assert.Equal(expectedIndex < 0 ? Vector3.Zero : positions[expectedIndex], targetPos);
        TargetingTestSupport.AssertSameAsPlainSearch(new NearestOpponentSearch(), positions, [pos], allCores: true);
    }

    [Fact]
    public void Every_slot_is_written_for_an_empty_other_side_and_short_result_spans_are_refused()
    {
        var search = new NearestOpponentSearch();
        Vector3[] steered = [new(0, 0, 0), new(3, 0, 1)];
        TargetingTestSupport.AssertSameAsPlainSearch(search, [], steered, allCores: true);

        var tooShort = new int[1];
        Assert.Throws<ArgumentException>(() =>
            search.Search([Vector3.Zero], steered, new Vector3[2], new float[2], tooShort));
        Assert.Throws<ArgumentException>(() =>
            NearestOpponentSearch.SearchBruteForce([Vector3.Zero], steered, new Vector3[2], new float[1], new int[2]));
    }

    [Fact]
    public void One_instance_gives_exact_results_as_the_crowds_grow_shrink_and_move()
    {
        // Reused buffers are larger than the later passes need; nothing of an earlier pass may leak.
        var search = new NearestOpponentSearch();
        var random = new Random(5);
        foreach (var (n, m, spread, origin) in new[]
        {
            (1500, 2000, 30f, 0f), (3, 5, 1f, 0f), (700, 40, 6f, -50f), (0, 10, 2f, 0f), (400, 3000, 12f, 1e4f),
        })
        {
            var others = RandomLayout(random, m, spread, origin);
            var steered = RandomLayout(random, n, spread, origin);
            for (int d = 0; d < Math.Min(n, m) / 4; d++)
            {
                others[random.Next(m)] = steered[random.Next(n)];
            }

            TargetingTestSupport.AssertSameAsPlainSearch(search, others, steered, allCores: true);
            TargetingTestSupport.AssertSameAsPlainSearch(search, others, steered, allCores: false);
        }
    }

    [Fact]
    public void A_pass_on_the_calling_thread_allocates_nothing_once_its_buffers_have_grown()
    {
        var random = new Random(9);
        var others = RandomLayout(random, 3000, 25f, 0f);
        var steered = RandomLayout(random, 3000, 25f, 0f);
        var targets = new Vector3[steered.Length];
        var distances = new float[steered.Length];
        var indices = new int[steered.Length];
        var search = new NearestOpponentSearch();
        search.Search(others, steered, targets, distances, indices, allCores: false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        search.Search(others, steered, targets, distances, indices, allCores: false);
        search.Search(others.AsSpan(0, 1000), steered, targets, distances, indices, allCores: false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Brute_force_on_all_cores_matches_the_plain_search()
    {
        var random = new Random(3);
        var others = RandomLayout(random, 900, 15f, 0f);
        var steered = RandomLayout(random, 700, 15f, 0f);
        var targets = new Vector3[steered.Length];
        var distances = new float[steered.Length];
        var indices = new int[steered.Length];

        NearestOpponentSearch.SearchBruteForceAllCores(others, steered, targets, distances, indices);

        for (int i = 0; i < steered.Length; i++)
        {
            Assert.Equal(NearestOpponentSearch.CalcMostNearPos(others, steered[i]), (targets[i], distances[i], indices[i]));
        }
    }

    internal static Vector3[] RandomLayout(Random random, int count, float spread, float origin)
    {
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector3(
                origin + (random.NextSingle() * spread),
                random.NextSingle() * 0.5f,
                origin - (random.NextSingle() * spread));
        }

        return positions;
    }

    private static Vector3[] ParseLayout(string layout) =>
        layout.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(point =>
            {
                var c = point.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                return new Vector3(c[0], c[1], c[2]);
            })
            .ToArray();
}
