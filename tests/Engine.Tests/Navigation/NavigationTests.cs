using System.Numerics;
using Volley.Engine.Navigation;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    private const float Dt = 1f / 60f;

    private readonly World _world;
    private readonly Scene _scene;

    public NavigationTests()
    {
        _world = new World();
        _world.RegisterScene("test", _ => { });
        _scene = _world.LoadSceneNow("test");
    }

    [Fact]
    public void An_agent_walks_at_its_speed_faces_its_way_and_stops_at_the_destination()
    {
        var agent = Agent("a", new Vector3(0, 0.7f, 0), speed: 2f);
        agent.SetDestination(new Vector3(6, 5, 8)); // 10 away on the ground; the height is ignored

        Steps(150); // 2.5 s: half way
        Assert.Equal(5f, Vector2.Distance(Ground(agent), Vector2.Zero), 2);
        Assert.Equal(2f, agent.Velocity.Length(), 3);
        Assert.Equal(0f, agent.Velocity.Y);
        var expectedYaw = MathF.Atan2(6, 8) * Euler.RadToDeg;
        Assert.Equal(expectedYaw, agent.Node.EulerAngles.Y, 2);
        Assert.True(Vector3.Dot(agent.Node.Forward, Vector3.Normalize(new Vector3(6, 0, 8))) > 0.9999f);

        Steps(160);
        Assert.True(Vector2.Distance(Ground(agent), new Vector2(6, 8)) <= agent.StoppingDistance);
        Assert.Equal(0.7f, agent.Node.Position.Y);
        var rest = agent.Node.Position;
        Steps(30);
        Assert.Equal(rest, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasDestination);
    }

    [Fact]
    public void The_stopped_flag_holds_the_agent_and_keeps_its_destination()
    {
        var agent = Agent("a", Vector3.Zero, speed: 3f);
        agent.SetDestination(new Vector3(0, 0, 10));
        Steps(10);
        var held = agent.Node.Position;

        agent.IsStopped = true;
        Steps(60);
        Assert.Equal(held, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        Steps(10);
        Assert.True(agent.Node.Position.Z > held.Z + 0.4f);
    }

    [Fact]
    public void Disabled_and_inactive_agents_do_not_move_and_game_time_scale_applies()
    {
        var disabled = Agent("d", Vector3.Zero);
        var inactive = Agent("i", new Vector3(5, 0, 0));
        var slow = Agent("s", new Vector3(-5, 0, 0), speed: 1f);
        foreach (var a in new[] { disabled, inactive, slow })
            a.SetDestination(a.Node.Position + new Vector3(0, 0, 10));
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        _world.Time.TimeScale = 0.5f;

        Steps(60);
        Assert.Equal(Vector3.Zero, disabled.Node.Position);
        Assert.Equal(new Vector3(5, 0, 0), inactive.Node.Position);
        Assert.Equal(0.5f, slow.Node.Position.Z, 3);

        _world.Time.TimeScale = 0f;
        Steps(10);
        Assert.Equal(0.5f, slow.Node.Position.Z, 3);
    }

    [Fact]
    public void Agents_stay_inside_the_bounds()
    {
        var nav = _world.Navigation;
        nav.Bounds = new GroundRect(-5, -5, 5, 5);
        var outward = Agent("out", new Vector3(4, 0, 0));
        outward.SetDestination(new Vector3(40, 0, 3));
        var inside = Agent("inside", new Vector3(0.2f, 0, -3));
        inside.SetDestination(new Vector3(0, 0, 4.5f));

        for (int i = 0; i < 400; i++)
        {
            Steps(1);
            foreach (var a in new[] { outward, inside })
            {
                var p = Ground(a);
                Assert.True(nav.Bounds.Value.Contains(p.X, p.Y), $"{a.Name} left the bounds at {p}");
            }
        }
        // A destination outside the area is reached at its nearest walkable point.
        Assert.True(Vector2.Distance(Ground(outward), new Vector2(5, 3)) <= outward.StoppingDistance);
    }

    [Fact]
    public void Neighbours_keep_their_distance_even_when_sent_to_one_spot()
    {
        var agents = Enumerable.Range(0, 12)
            .Select(i => Agent($"a{i}", new Vector3(i * 0.05f, 0, -6 - i * 0.01f), speed: 3f))
            .ToArray();
        var twin = Agent("twin", agents[0].Node.Position, speed: 3f); // the very same spot
        foreach (var a in agents.Append(twin))
            a.SetDestination(new Vector3(0, 0, 4));

        Steps(600);
        var all = agents.Append(twin).ToArray();
        for (int i = 0; i < all.Length; i++)
        {
            for (int j = i + 1; j < all.Length; j++)
            {
                float d = Vector2.Distance(Ground(all[i]), Ground(all[j]));
                Assert.True(d > 0.45f, $"{all[i].Name} and {all[j].Name} are {d} apart");
            }
        }
        // The crowd gathers around the destination rather than somewhere else.
        Assert.All(all, a => Assert.True(Vector2.Distance(Ground(a), new Vector2(0, 4)) < 2f));
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(3000, NavigationSystem.MaxCandidates)]
    public void A_pile_on_one_spot_reads_a_bounded_number_of_neighbours_and_still_spreads(int count, int mostRead)
    {
        // A whole wave placed at one point, all of it on its way.
        var agents = Enumerable.Range(0, count).Select(i => Agent($"a{i}", Vector3.Zero, speed: 1f)).ToArray();
        foreach (var a in agents)
            a.SetDestination(new Vector3(0, 0, 50));

        Steps(1);
        Assert.Equal(mostRead, _world.Navigation.MostCandidatesRead);
        Steps(119);
        Assert.True(_world.Navigation.MostCandidatesRead <= NavigationSystem.MaxCandidates);
        var spots = agents.Select(Ground).ToArray();
        Assert.Equal(count, spots.Distinct().Count());
        var centre = spots.Aggregate(Vector2.Zero, (sum, p) => sum + p) / count;
        // Two seconds at a walking speed of 1: the pile has opened up rather than staying a heap.
        Assert.True(spots.Average(p => Vector2.Distance(p, centre)) > 0.5f);
    }

    [Fact]
    public void A_push_never_carries_an_agent_out_of_the_bounds_or_moves_a_stopped_one()
    {
        _world.Navigation.Bounds = new GroundRect(-2, -2, 2, 2);
        var wall = Agent("wall", new Vector3(1.9f, 0, 0));
        wall.SetDestination(new Vector3(1.9f, 0, 0));
        var guard = Agent("guard", new Vector3(1.5f, 0, 0.5f));
        guard.SetDestination(Vector3.Zero);
        guard.IsStopped = true;
        var walker = Agent("walker", new Vector3(-2, 0, 0), speed: 4f);
        walker.SetDestination(new Vector3(2, 0, 0));

        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            foreach (var a in new[] { wall, walker })
            {
                var p = Ground(a);
                Assert.True(p.X <= 2f && p.X >= -2f && p.Y <= 2f && p.Y >= -2f, $"{a.Name} at {p}");
            }
        }
        Assert.Equal(new Vector3(1.5f, 0, 0.5f), guard.Node.Position);
        Assert.True(Vector2.Distance(Ground(walker), Ground(wall)) > 0.45f);
        Assert.True(Vector2.Distance(Ground(walker), Ground(guard)) > 0.45f);
    }

    [Fact]
    public void The_same_crowd_moves_the_same_way_every_run()
    {
        static Vector3[] Run()
        {
            var world = new World();
            world.RegisterScene("s", _ => { });
            var scene = world.LoadSceneNow("s");
            world.Navigation.Bounds = new GroundRect(-10, -10, 10, 10);
            var rng = new Random(5);
            var agents = new List<NavAgent>();
            for (int i = 0; i < 300; i++)
            {
                var o = scene.CreateObject($"u{i}");
                o.Node.Position = new Vector3((float)rng.NextDouble() * 8 - 4, 0, (float)rng.NextDouble() * 8 - 4);
                var a = o.AddComponent<NavAgent>();
                a.Speed = 1 + (float)rng.NextDouble() * 3;
                a.SetDestination(new Vector3((float)rng.NextDouble() * 20 - 10, 0, (float)rng.NextDouble() * 20 - 10));
                agents.Add(a);
            }
            for (int f = 0; f < 200; f++)
            {
                if (f == 50)
                    agents[7].SceneObject.SetActive(false);
                world.Step(Dt);
            }
            return agents.Select(a => a.Node.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_crowd_moves_the_same_when_one_agent_under_another_makes_the_writes_run_in_order()
    {
        // Far from the crowd stand two agents, one on a node under the other's (which places the
        // step's agents in registration order on one thread) or side by side (in parallel).
        static Vector3[] Run(bool nested)
        {
            var world = new World();
            world.RegisterScene("s", _ => { });
            var scene = world.LoadSceneNow("s");
            var rng = new Random(11);
            var crowd = new List<NavAgent>();
            for (int i = 0; i < 200; i++)
            {
                var o = scene.CreateObject($"u{i}");
                o.Node.Position = new Vector3((float)rng.NextDouble() * 3 - 1.5f, 0, (float)rng.NextDouble() * 3 - 1.5f);
                var a = o.AddComponent<NavAgent>();
                a.Speed = 2f;
                a.SetDestination(Vector3.Zero);
                crowd.Add(a);
            }
            var holder = scene.CreateObject("holder");
            holder.Node.Position = new Vector3(50, 0, 50);
            holder.AddComponent<NavAgent>();
            var rider = scene.CreateObject("rider", nested ? holder.Node : null);
            rider.Node.Position = new Vector3(52, 0, 50);
            rider.AddComponent<NavAgent>();
            for (int f = 0; f < 40; f++)
                world.Step(Dt);
            return crowd.Select(a => a.Node.Position).ToArray();
        }

        var inParallel = Run(nested: false);
        Assert.Equal(inParallel, Run(nested: true));
        // The crowd was packed enough to be pushed apart, not only to walk.
        Assert.Contains(inParallel, p => Vector2.Distance(new Vector2(p.X, p.Z), Vector2.Zero) > 0.3f);
    }

    [Fact]
    public void Loading_another_scene_forgets_the_agents_and_the_walkable_area()
    {
        _world.Navigation.Bounds = new GroundRect(0, 0, 1, 1);
        Agent("a", Vector3.Zero);
        _world.LoadSceneNow("test");
        Assert.Equal(0, _world.Navigation.AgentCount);
        Assert.Null(_world.Navigation.Bounds);
    }

    private NavAgent Agent(string name, Vector3 position, float speed = 3.5f)
    {
        var obj = _scene.CreateObject(name);
        obj.Node.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.AngularSpeed = 0f;
        return agent;
    }

    private void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
            _world.Step(Dt);
    }

    private static Vector2 Ground(NavAgent a) => new(a.Node.Position.X, a.Node.Position.Z);
}
