using System.Runtime.CompilerServices;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Game.Scenes;

namespace Volley.Sim.Tests;

public sealed class SoakTests : IDisposable
{
    public void Dispose() => PlayerDataAsset.Reset();

    [Fact]
    public void Ten_chaos_levels_end_log_no_error_and_release_their_job_memory()
    {
        var (results, log) = Play(levels: 10, seed: 3, workers: 0);

        Assert.Equal(10, results.Count);
        Assert.All(results, r =>
        {
            Assert.NotEqual(LevelOutcome.Timeout, r.Outcome);
            Assert.False(r.Stalled);
            Assert.Equal(0, r.LiveJobArrays);
            Assert.Equal(0, r.LiveNodeLists);
            Assert.True(r.PoolObjects > 0);
            Assert.True(r.HeapBytes > 0);
        });
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_levels_and_state_hashes_with_one_worker_and_with_all()
    {
        var one = Play(levels: 6, seed: 11, workers: 1).Results;
        var all = Play(levels: 6, seed: 11, workers: 0).Results;
        var other = Play(levels: 6, seed: 12, workers: 0).Results;

        Assert.Equal(Summary(one), Summary(all));
        Assert.NotEqual(Summary(one), Summary(other));
    }

    [Fact]
    public void A_crowd_plays_the_same_with_one_two_and_seven_workers()
    {
        var options = new RunOptions { Levels = 1, Seed = 1, Crowd = 2000, MaxSeconds = 6 };
        var one = Play(options, workers: 1).Results;
        var two = Play(options, workers: 2).Results;
        var seven = Play(options, workers: 7).Results;

        Assert.True(one[0].AlliesSpawned >= 1000);
        Assert.Equal(Summary(one), Summary(two));
        Assert.Equal(Summary(one), Summary(seven));
    }

    [Fact]
    public void After_every_chaos_level_only_the_live_scene_is_left_once_the_next_one_has_loaded()
    {
        var alive = ScenesAliveAfterEachLevel(levels: 4, seed: 3);

        Assert.Equal(4, alive.Count);
        Assert.All(alive, a => Assert.Equal(["live"], a));
    }

    // Not inlined, and the scenes only held weakly, so that nothing here keeps an old scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<List<string>> ScenesAliveAfterEachLevel(int levels, int seed)
    {
        PlayerDataAsset.Reset();
        var log = new Log();
        var world = new World(new MemoryPreferences(), log) { Analytics = new MemoryAnalytics(log) };
        Levels.Register(world);
        var scenes = new List<WeakReference<Scene>>();
        world.SceneLoaded += s => scenes.Add(new WeakReference<Scene>(s));
        var runner = new LevelRunner(world, new RunOptions { Levels = levels, Seed = seed, Chaos = true, MaxSeconds = 300 });
        var alive = new List<List<string>>();
        foreach (var result in runner.Run())
        {
            Assert.NotEqual(LevelOutcome.Timeout, result.Outcome);
            LevelRunner.MeasureHeap();
            alive.Add([.. scenes.Select((w, i) => w.TryGetTarget(out var s) ? (ReferenceEquals(s, world.ActiveScene) ? "live" : $"scene {i}") : null)
                .OfType<string>()]);
        }
        PlayerDataAsset.Reset();
        Assert.Equal(0, log.ErrorCount);
        return alive;
    }

    private static List<string> Summary(List<LevelResult> results) =>
        [.. results.Select(r => $"{r.Level} {r.Outcome} {r.GameSeconds:R} {r.Money} {r.AlliesSpawned} {r.EnemiesKilled} {r.Reloads} {r.PoolObjects} {LevelState.Format(r.StateHash)}")];

    private static (List<LevelResult> Results, Log Log) Play(int levels, int seed, int workers) =>
        Play(new RunOptions { Levels = levels, Seed = seed, Chaos = true, MaxSeconds = 300 }, workers);

    private static (List<LevelResult> Results, Log Log) Play(RunOptions options, int workers)
    {
        PlayerDataAsset.Reset();
        var log = new Log();
        var world = new World(new MemoryPreferences(), log) { Analytics = new MemoryAnalytics(log) };
        using var scheduler = workers > 0 ? new JobScheduler(workers) : null;
        if (scheduler != null)
            world.Jobs = scheduler;
        Levels.Register(world);
        var runner = new LevelRunner(world, options);
        var results = runner.Run().ToList();
        // The data asset is shared by the process; the chaos player's tuning edits must not leak into other tests.
        PlayerDataAsset.Reset();
        return (results, log);
    }
}
