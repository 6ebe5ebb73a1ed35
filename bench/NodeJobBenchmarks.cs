using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volley.Engine;
using Volley.Engine.Jobs;
using Volley.Engine.SceneGraph;

namespace Volley.Bench;

/// <summary>
/// One node job over 10,000 scene nodes: every invocation writes the squared distance of its node
/// to a fixed point into its own slot. Measures the scheduler's per-pass cost (reading positions,
/// handing out batches, waiting) on one thread and on all cores; a pass should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class NodeJobBenchmarks
{
    private const int NodeCount = 10_000;

    private World _world = null!;
    private NodeList _nodes;
    private JobArray<float> _results;
    private JobScheduler _oneThread = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.RegisterScene("Bench", _ => { });
        Scene scene = _world.LoadSceneNow("Bench");
        _nodes = new NodeList(NodeCount);
        for (int i = 0; i < NodeCount; i++)
        {
            SceneObject unit = scene.CreateObject("unit" + i);
            unit.Node.Position = new Vector3(i % 100, 0, i / 100);
            _nodes.Add(unit.Node);
        }

        _results = new JobArray<float>(NodeCount);
        _oneThread = new JobScheduler(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _results.Dispose();
        _nodes.Dispose();
        _oneThread.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void OneThread()
    {
        var job = new DistanceJob { Results = _results, Target = new Vector3(50, 0, 50) };
        _oneThread.Run(ref job, _nodes);
    }

    [Benchmark]
    public void AllCores()
    {
        var job = new DistanceJob { Results = _results, Target = new Vector3(50, 0, 50) };
        JobScheduler.Shared.Run(ref job, _nodes);
    }

    private struct DistanceJob : INodeJob
    {
        public JobArray<float> Results;
        public Vector3 Target;

        public readonly void Execute(int index, in NodeView node) =>
            Results[index] = Vector3.DistanceSquared(node.Position, Target);
    }
}
