using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Game.Scenes;
using Volley.Game.Bots;

namespace Volley.Sim.Tests;

public sealed class CrowdKeeperTests : IDisposable
{
    private const int Crowd = 300;

    public void Dispose() => PlayerDataAsset.Reset();

    /// <summary>Writes down, at every frame of play, how many units each side has and how full the unit pools are.</summary>
    private sealed class Census : Component
    {
        public readonly List<(double Time, int Allies, int Enemies)> counts = new();
        public int[]? poolsAtStart;
        public int[]? poolsNow;
        private double? _start;

        protected override void Update()
        {
            var units = CharacterManager.instance;
            if (units == null || GManager.gState != GState.Playing)
                return;
            var pools = GManager.instance.poolings.characterPooling;
            poolsAtStart ??= pools.Select(p => p.pool.Count).ToArray();
            poolsNow = pools.Select(p => p.pool.Count).ToArray();
            counts.Add((Time.Time - (_start ??= Time.Time), units.allies.Count, units.enemys.Count));
        }
    }

    [Fact]
    public void The_crowd_is_built_from_pools_filled_to_its_size_and_stays_about_its_size_however_long_the_level_runs()
    {
        PlayerDataAsset.Reset();
        var log = new Log();
        var world = new World(new MemoryPreferences(), log) { Analytics = new MemoryAnalytics(log) };
        Levels.Register(world);
        Census? census = null;
        world.SceneLoaded += s => census ??= s.CreateObject("Census").AddComponent<Census>();
        var runner = new LevelRunner(world, new RunOptions { Seed = 1, Crowd = Crowd, MaxSeconds = 120 });

        var result = runner.PlayLevel();

        Assert.Equal(LevelOutcome.Timeout, result.Outcome);
        Assert.Equal(0, log.ErrorCount);
        // The pools of the kept levels hold the crowd from the start and never grow; no pool is
        // filled with units the crowd never takes.
        var atStart = census!.poolsAtStart!;
        var atEnd = census.poolsNow!;
        Assert.Equal(atStart.Take(3), atEnd.Take(3));
        Assert.True(atStart.Sum() <= Crowd * 3 / 2 + atStart.Length * CrowdKeeper.LevelRoom,
            $"the unit pools held {string.Join(", ", atStart)} at the start");
        // Once built, each side stays within a tenth of its share or so; the cannons and the
        // gates add units between two checks of the keeper.
        var built = census.counts.Where(c => c.Time > 30).ToList();
        Assert.NotEmpty(built);
        Assert.InRange(built.Average(c => c.Allies), Crowd / 2 * 0.8, Crowd / 2 * 1.15);
        Assert.InRange(built.Average(c => c.Enemies), Crowd / 2 * 0.8, Crowd / 2 * 1.15);
        Assert.InRange(built.Max(c => c.Allies + c.Enemies), Crowd * 0.8, Crowd * 1.3);
    }
}
