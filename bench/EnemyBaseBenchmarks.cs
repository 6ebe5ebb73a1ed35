using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volley.Engine;
using Volley.Engine.Jobs;
using Volley.Engine.SceneGraph;

namespace Volley.Bench;

/// <summary>
/// The enemy base's distance pass over <see cref="Allies"/> ally nodes, as the base runs it before
/// each shot: a node list and a result array taken for the pass, <see cref="JobEmenyBase"/> on all
/// cores, the nearest entry picked, both released. Allies stand spread over the field, about a
/// third of them within the base's reach.
/// </summary>
[MemoryDiagnoser]
public class EnemyBaseBenchmarks
{
    private const float Range = 6f;

    private World _world = null!;
    private List<SceneNode> _allies = null!;
    private readonly Vector3 _basePos = new(0f, 0f, 10f);

    [Params(500, 2_000, 5_000)]
    public int Allies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.RegisterScene("Bench", _ => { });
        Scene scene = _world.LoadSceneNow("Bench");
        var random = new Random(1);
        _allies = new List<SceneNode>(Allies);
        for (int i = 0; i < Allies; i++)
        {
            SceneObject unit = scene.CreateObject("ally" + i);
            unit.Node.Position = new Vector3(random.NextSingle() * 8f - 4f, 0f, random.NextSingle() * 12f);
            _allies.Add(unit.Node);
        }
    }

    [Benchmark]
    public int DistancePass()
    {
        var nodes = new NodeList(_allies.Count);
        foreach (var node in _allies)
            nodes.Add(node);
        var enemyPos = new JobArray<(float distance, int index)>(nodes.Count);
        try
        {
            var job = new JobEmenyBase { range = Range, basePos = _basePos, enemyPos = enemyPos };
            _world.Jobs.Run(ref job, nodes);
            return JobEmenyBase.Nearest(enemyPos, out _);
        }
        finally
        {
            enemyPos.Dispose();
            nodes.Dispose();
        }
    }
}
