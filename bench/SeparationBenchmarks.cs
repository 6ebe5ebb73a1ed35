using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volley.Engine;
using Volley.Engine.Navigation;
using Volley.Engine.SceneGraph;

namespace Volley.Bench;

/// <summary>
/// One navigation step of <see cref="Agents"/> walking agents that all stand on one spot, as a
/// whole enemy wave does in the frame it is placed, against the same number spread over a field.
/// Every invocation puts the agents back where they started and steps once (1/60 s), so each one
/// measures the pile at its densest. The cost of a step should grow about linearly with the number
/// of agents in both layouts.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class SeparationBenchmarks
{
    private const float Dt = 1f / 60f;

    private World _world = null!;
    private NavAgent[] _agents = [];
    private Vector3[] _start = [];

    [Params(1_000, 4_000, 10_000)]
    public int Agents { get; set; }

    [Params(false, true)]
    public bool OneSpot { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.RegisterScene("Bench", _ => { });
        Scene scene = _world.LoadSceneNow("Bench");
        _world.Navigation.Bounds = new GroundRect(-4f, -40f, 4f, 40f);
        var random = new Random(1);
        _agents = new NavAgent[Agents];
        _start = new Vector3[Agents];
        // About one agent per square unit when spread, so each has a handful of neighbours.
        float half = MathF.Sqrt(Agents) / 2f;
        for (int i = 0; i < Agents; i++)
        {
            var obj = scene.CreateObject("unit" + i);
            _start[i] = OneSpot ? new Vector3(0f, 0f, 30f) : new Vector3((random.NextSingle() - 0.5f) * 8f, 0f, (random.NextSingle() - 0.5f) * half * 4f);
            obj.Node.Position = _start[i];
            var agent = obj.AddComponent<NavAgent>();
            agent.Radius = 0.25f;
            agent.Speed = 2f;
            agent.SetDestination(new Vector3(0f, 0f, -40f));
            _agents[i] = agent;
        }
    }

    [Benchmark]
    public void Step()
    {
        for (int i = 0; i < _agents.Length; i++)
            _agents[i].Node.Position = _start[i];
        _world.Step(Dt);
    }
}
