using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Battle;

public sealed class SteadyFightAllocationTests : IDisposable
{
    private readonly BattleScene _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>Keeps an ally and an enemy face to face on each of a row of spots, sending in a fresh unit wherever one has died.</summary>
    private sealed class Skirmish : Component
    {
        public BattleScene battle = null!;
        public Character?[] allies = [];
        public Character?[] enemies = [];
        public int sent;
        public int level;

        protected override void Update()
        {
            for (int i = 0; i < allies.Length; i++)
            {
                float x = -2.5f + (0.5f * i);
                allies[i] = Refill(allies[i], false, new Vector3(x, 0f, 6f));
                enemies[i] = Refill(enemies[i], true, new Vector3(x, 0f, 6.3f));
            }
        }

        private Character Refill(Character? unit, bool isEnemy, Vector3 at)
        {
            if (unit != null && unit.SceneObject.ActiveSelf && unit.isEnemy == isEnemy)
                return unit;
            sent++;
            return battle.Spawn(isEnemy, at, level);
        }
    }

    private Skirmish StartSkirmish()
    {
        _battle.Load();
        var skirmish = _battle.Scene.CreateObject("Skirmish").AddComponent<Skirmish>();
        skirmish.battle = _battle;
        skirmish.allies = new Character?[11];
        skirmish.enemies = new Character?[11];
        _battle.StartPlay();
        // Warm-up: the pools, the free lists of routines and tweens and every unit's working state reach their peak.
        _battle.Step(1500);
        return skirmish;
    }

    private long[] Measure(int frames)
    {
        var perFrame = new long[frames];
        for (int i = 0; i < perFrame.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _battle.World.Step(0.02f);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return perFrame;
    }

    [Fact]
    public void A_fight_that_goes_on_and_on_allocates_nothing_on_the_main_thread_once_warm()
    {
        var skirmish = StartSkirmish();
        int sentBefore = skirmish.sent;
        int moneyBefore = _battle.Manager.datas.money;

        var perFrame = Measure(120);

        // Units went on dying and coming back while it was measured, and kills paid.
        Assert.True(skirmish.sent - sentBefore >= 10, $"only {skirmish.sent - sentBefore} units sent in");
        Assert.True(_battle.Manager.datas.money > moneyBefore);
        Assert.Equal(GState.Playing, GManager.gState);
        Assert.Equal(new long[perFrame.Length], perFrame);
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void Units_from_a_filled_pool_cost_nothing_at_their_first_fight()
    {
        var skirmish = StartSkirmish();
        // From now on every unit sent in comes from a pool filled before and never used: its first
        // set-up (with its gate lock), steering, swing, hit flash and death are in the measured frames.
        var fresh = _battle.Manager.poolings.characterPooling[2];
        Assert.Empty(fresh.pool);
        fresh.Prefill(200);
        // The frame in which the pool was filled is not the fight's.
        _battle.Step();
        skirmish.level = 2;
        int sentBefore = skirmish.sent;

        var perFrame = Measure(200);

        // All 22 places took a new unit, at least once each from the filled pool.
        Assert.True(skirmish.sent - sentBefore >= 22, $"only {skirmish.sent - sentBefore} units sent in");
        Assert.Equal(200, fresh.pool.Count);
        Assert.Equal(new long[perFrame.Length], perFrame);
        Assert.Empty(_battle.Errors());
    }
}
