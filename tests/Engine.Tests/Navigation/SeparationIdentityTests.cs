using System.Numerics;
using Volley.Engine.Navigation;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Navigation;

/// <summary>
/// The vector form of the neighbour pass must move every agent exactly as the pair-by-pair form
/// does, to the last bit: replays depend on it.
/// </summary>
public sealed class SeparationIdentityTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1, 300, 6f, false)]   // a loose crowd
    [InlineData(2, 400, 1.5f, false)] // packed: dozens of neighbours each
    [InlineData(3, 200, 0.5f, true)]  // on a grid of spots, many exactly on top of each other
    [InlineData(4, 60, 0f, false)]    // everyone on one spot
    [InlineData(5, 1200, 0f, false)]  // a pile on one spot larger than the neighbours an agent reads
    [InlineData(6, 1500, 4f, true)]   // packed past that bound in places, below it in others
    public void The_vector_pass_moves_every_agent_as_the_pairwise_pass(int seed, int count, float spread, bool snapped)
    {
        var vector = Crowd(seed, count, spread, snapped, vectorised: true);
        var pairwise = Crowd(seed, count, spread, snapped, vectorised: false);
        for (int frame = 0; frame < 40; frame++)
        {
            vector.World.Step(Dt);
            pairwise.World.Step(Dt);
            for (int i = 0; i < count; i++)
            {
                var a = vector.Agents[i].Node.Position;
                var b = pairwise.Agents[i].Node.Position;
                Assert.True(Bits(a) == Bits(b), $"frame {frame}, agent {i}: {a:R} against {b:R}");
            }
        }
    }

    // The sums above take neighbours in the grid's order, so the grid must come out the same
    // however its sorting is split up: bucket by bucket, each bucket's agents in registration
    // order, every agent once. Large enough for the sort to be handed out in batches and blocks.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_grid_lists_agents_bucket_by_bucket_in_registration_order(int workers)
    {
        using var jobs = new Volley.Engine.Jobs.JobScheduler(workers);
        var crowd = Crowd(7, 6000, 12f, snapped: false, vectorised: true);
        crowd.World.Jobs = jobs;
        for (int i = 0; i < crowd.Agents.Length; i += 7)
            crowd.Agents[i].Enabled = false;
        crowd.World.Step(Dt);
        var entries = crowd.World.Navigation.GridEntries();
        Assert.Equal(crowd.Agents.Count(a => a.Enabled), entries.Length);
        for (int k = 1; k < entries.Length; k++)
            Assert.True(entries[k - 1].CompareTo(entries[k]) < 0, $"entry {k}: {entries[k]} after {entries[k - 1]}");
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (World World, NavAgent[] Agents) Crowd(int seed, int count, float spread, bool snapped, bool vectorised)
    {
        var world = new World();
        world.RegisterScene("test", _ => { });
        var scene = world.LoadSceneNow("test");
        world.Navigation.Vectorised = vectorised;
        var random = new Random(seed);
        var agents = new NavAgent[count];
        for (int i = 0; i < count; i++)
        {
            float x = (random.NextSingle() - 0.5f) * spread;
            float z = (random.NextSingle() - 0.5f) * spread;
            if (snapped)
            {
                x = MathF.Round(x * 4f) / 4f;
                z = MathF.Round(z * 4f) / 4f;
            }
            var obj = scene.CreateObject($"a{i}");
            obj.Node.Position = new Vector3(x, 0f, z);
            var agent = obj.AddComponent<NavAgent>();
            agent.Radius = 0.15f + random.NextSingle() * 0.2f;
            agent.Speed = 1f + random.NextSingle() * 3f;
            // Some stand, the others head for one of two rallying points, into each other.
            if (i % 5 != 0)
                agent.SetDestination(i % 2 == 0 ? new Vector3(3f, 0f, 0f) : new Vector3(-3f, 0f, 0.5f));
            agents[i] = agent;
        }
        return (world, agents);
    }
}
