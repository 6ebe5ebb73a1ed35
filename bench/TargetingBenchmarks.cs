using System.Numerics;
using BenchmarkDotNet.Attributes;
using Volley.Game.Battle;

namespace Volley.Bench;

/// <summary>
/// One targeting pass (every unit of one side searches the other side) at equal side sizes: the
/// plain in-order search on one thread and on all cores, against the shipped grid pass.
/// </summary>
[MemoryDiagnoser]
public class TargetingBenchmarks
{
    private readonly NearestOpponentSearch _search = new();
    private Vector3[] _steered = [];
    private Vector3[] _others = [];
    private Vector3[] _targets = [];
    private float[] _distances = [];
    private int[] _indices = [];

    [Params(100, 1_000, 5_000, 20_000)]
    public int Units { get; set; }

    [Params(TargetingLayout.Uniform, TargetingLayout.FrontLine)]
    public TargetingLayout Layout { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_steered, _others) = TargetingLayouts.Create(Layout, Units, Units);
        _targets = new Vector3[Units];
        _distances = new float[Units];
        _indices = new int[Units];
    }

    [Benchmark(Baseline = true)]
    public void BruteForceOneThread() =>
        NearestOpponentSearch.SearchBruteForce(_others, _steered, _targets, _distances, _indices);

    [Benchmark]
    public void BruteForceAllCores() =>
        NearestOpponentSearch.SearchBruteForceAllCores(_others, _steered, _targets, _distances, _indices);

    [Benchmark]
    public void Shipped() => _search.Search(_others, _steered, _targets, _distances, _indices);
}
