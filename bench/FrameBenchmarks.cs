using BenchmarkDotNet.Attributes;
using Volley.Engine;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;
using Volley.Game.Scenes;
using Volley.Sim;

namespace Volley.Bench;

/// <summary>
/// One full headless frame of the real level scene, with the scripted player and a
/// <see cref="CrowdKeeper"/> holding about <see cref="Units"/> units on the field. Set-up plays
/// the level until the crowd has built up; each invocation is one <see cref="World.Step"/> of
/// 1/60 s. The number of invocations is fixed so the level stays in play for the whole run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 60)]
public class FrameBenchmarks
{
    private const float WarmUpSeconds = 6f;

    private World _world = null!;
    private GManagerFlow _flow = null!;

    [Params(500, 2_000, 5_000, 10_000, 20_000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log();
        _world = new World(new MemoryPreferences(), log) { Analytics = new MemoryAnalytics(log) };
        Levels.Register(_world);
        _flow = new GManagerFlow(_world);
        var options = new RunOptions { Crowd = Units, Seed = 1 };
        var scene = _world.LoadSceneNow(Levels.Level);
        LevelRunner.AddPlayer(scene, options, seed: 1);
        _world.Step(LevelRunner.FrameSeconds);
        _flow.Start();
        for (int i = 0; i < (int)(WarmUpSeconds / LevelRunner.FrameSeconds); i++)
            _world.Step(LevelRunner.FrameSeconds);
        Report("after warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => Report("at the end");

    [Benchmark]
    public void Frame() => _world.Step(LevelRunner.FrameSeconds);

    private void Report(string when)
    {
        var units = CharacterManager.instance;
        Console.WriteLine($"// {Units} units asked for, {when}: state {_flow.State}, " +
            $"{units?.allies.Count ?? 0} allies, {units?.enemys.Count ?? 0} enemies, {_world.Log.ErrorCount} errors");
    }
}
