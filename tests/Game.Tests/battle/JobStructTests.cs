using Volley.Engine.Jobs;
using Volley.Game.Battle;

namespace Volley.Game.Tests.Battle;

public sealed class JobStructTests : IDisposable
{
    private readonly TestScene _scene = new();
    private readonly JobScheduler _workers = new(4);
    private readonly int _arrays = JobStats.LiveArrays;
    private readonly int _lists = JobStats.LiveNodeLists;

    public void Dispose()
    {
        _workers.Dispose();
        Assert.Equal(_arrays, JobStats.LiveArrays);
        Assert.Equal(_lists, JobStats.LiveNodeLists);
    }

    public static TheoryData<string, Vector3[], int, float> Cases() => new()
    {
        // name, opponents, expected index, expected distance (searcher at the origin)
        { "none in reach", [new(1.5f, 0f, 0f), new(0f, 0f, -2f)], -1, -1f },
        { "no opponents", [], -1, -1f },
        { "tie goes to the lowest index", [new(3f, 0, 0), new(3f, 0, 0), new(0.5f, 0, 0), new(3f, 0, 0), new(3f, 0, 0), new(0f, 0, 0.5f)], 2, 0.5f },
        { "exactly 1.0 is out of reach", [new(1f, 0f, 0f), new(0f, 0f, -1f)], -1, -1f },
        { "distance 0 first is replaced by the next in reach", [new(0f, 0f, 0f), new(0.7f, 0f, 0f)], 1, 0.7f },
        { "distance 0 last stays", [new(0.7f, 0f, 0f), new(0f, 0f, 0f)], 1, 0f },
        { "height counts", [new(0.6f, 0.9f, 0f)], -1, -1f },
        { "height makes the horizontally nearer one farther", [new(0.5f, 0.6f, 0f), new(0.7f, 0f, 0f)], 1, 0.7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nearest_opponent_follows_the_search_rules(string name, Vector3[] opponents, int index, float distance)
    {
        foreach (bool grid in new[] { false, true })
        {
            var (pos, d, k) = RunJob(opponents, [Vector3.Zero], grid)[0];
            Assert.True(k == index, $"{name} (grid {grid}): index {k}");
            Assert.Equal(distance, d);
            Assert.Equal(index < 0 ? Vector3.Zero : opponents[index], pos);
        }
    }

    [Fact]
    public void Job_on_workers_equals_the_sequential_search_on_random_crowds()
    {
        var random = new Random(1234);
        for (int round = 0; round < 20; round++)
        {
            int n = random.Next(1, 400);
            int m = random.Next(0, 400);
            float size = 1f + (float)random.NextDouble() * 8f;
            var opponents = new Vector3[m];
            for (int i = 0; i < m; i++)
                opponents[i] = RandomPoint(random, size);
            var steered = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                // Some searchers stand exactly on an opponent, some opponents repeat.
                steered[i] = m > 0 && random.Next(5) == 0 ? opponents[random.Next(m)] : RandomPoint(random, size);
                if (m > 1 && random.Next(7) == 0)
                    opponents[random.Next(m)] = opponents[random.Next(m)];
            }

            var expectedPos = new Vector3[n];
            var expectedDis = new float[n];
            var expectedIdx = new int[n];
            NearestOpponentSearch.SearchBruteForce(opponents, steered, expectedPos, expectedDis, expectedIdx);

            foreach (bool grid in new[] { false, true })
            {
                var results = RunJob(opponents, steered, grid);
                for (int i = 0; i < n; i++)
                {
                    Assert.True(
                        results[i] == (expectedPos[i], expectedDis[i], expectedIdx[i]),
                        $"round {round}, grid {grid}, unit {i} at {steered[i]}: {results[i]} vs ({expectedPos[i]}, {expectedDis[i]}, {expectedIdx[i]})");
                }
            }
        }
    }

    private static Vector3 RandomPoint(Random random, float size) =>
        new((float)random.NextDouble() * size, (float)random.NextDouble() * 0.5f, (float)random.NextDouble() * size);

    private (Vector3, float, int)[] RunJob(Vector3[] opponents, Vector3[] steered, bool grid)
    {
        int n = steered.Length;
        var nodes = new NodeList(n);
        var characterPos = new JobArray<Vector3>(opponents.Length);
        var targets = new JobArray<Vector3>(n);
        var distances = new JobArray<float>(n);
        var indices = new JobArray<int>(n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var node = _scene.Add("unit").Node;
                node.Position = steered[i];
                nodes.Add(node);
            }
            opponents.CopyTo(characterPos.AsSpan());
            // Stale values must be overwritten in every slot.
            distances.AsSpan().Fill(9f);
            indices.AsSpan().Fill(9);
            NearestOpponentSearch? search = null;
            if (grid)
            {
                search = new NearestOpponentSearch();
                search.Build(characterPos.AsSpan());
            }
            var job = new JobStruct
            {
                characterPos = characterPos,
                targetPos = targets,
                distance = distances,
                charaIndex = indices,
                opponents = search,
            };
            _workers.Run(ref job, nodes);
            var results = new (Vector3, float, int)[n];
            for (int i = 0; i < n; i++)
                results[i] = (targets[i], distances[i], indices[i]);
            return results;
        }
        finally
        {
            nodes.Dispose();
            characterPos.Dispose();
            targets.Dispose();
            distances.Dispose();
            indices.Dispose();
        }
    }
}
