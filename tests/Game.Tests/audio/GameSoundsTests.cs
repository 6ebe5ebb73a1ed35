using Volley.Game.Audio;
using Volley.Game.Bots;
using Volley.Game.Hud;
using Volley.Game.Scenes;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Audio;

public class GameSoundsTests
{
    private const float Frame = 1f / 60f;

    private static GameSounds Sounds(World world) => world.ActiveScene!.FindComponent<GameSounds>()!;

    private static GameKeys Keys(World world) => world.ActiveScene!.FindComponent<GameKeys>()!;

    /// <summary>Steps <paramref name="frames"/> frames and returns every cue with the real time it was taken at.</summary>
    private static List<(double Time, SoundCue Cue)> Run(World world, int frames)
    {
        var heard = new List<(double, SoundCue)>();
        var taken = new List<SoundCue>();
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
            taken.Clear();
            Sounds(world).TakeCues(taken);
            heard.AddRange(taken.Select(c => (world.Time.UnscaledTime, c)));
        }
        return heard;
    }

    private static int Count(List<(double Time, SoundCue Cue)> heard, SoundEffect effect) => heard.Count(h => h.Cue.Effect == effect);

    [Fact]
    public void A_purchase_and_a_merge_each_make_their_own_sound_once()
    {
        var world = PlayingLevel.Start();
        Run(world, 2);
        GManager.instance.datas.money = 1000;
        var board = CanonManager.instance;

        board.Spawn();
        var afterBuy = Run(world, 3);
        Assert.Equal(1, Count(afterBuy, SoundEffect.Purchase));
        Assert.Equal(0, Count(afterBuy, SoundEffect.Merge));

        Assert.True(BoardMoves.TryFindMerge(board.targets, SPlayerData.UnitLevels, out var held, out var target));
        var slot = target.Node.Parent!;
        Assert.True(BoardMoves.Merge(held, target, slot, SPlayerData.UnitLevels));
        var afterMerge = Run(world, 3);
        Assert.Equal(1, Count(afterMerge, SoundEffect.Merge));
        Assert.Equal(0, Count(afterMerge, SoundEffect.Purchase));
    }

    [Fact]
    public void A_battle_sounds_its_shots_deaths_and_base_hits_no_faster_than_each_sound_allows()
    {
        // A first level of a steady stream of small enemies, so that deaths and shots crowd together
        // whatever the shipped level table asks of a player.
        var asset = PlayerDataAsset.Load(PlayerDataAsset.DefaultPath);
        asset.levelData[0] = new SLevelData
        {
            enemyBaseHP = 120,
            playerBaseHP = 500,
            spawnEnemies = [Wave(3, 6f), Wave(4, 6f), Wave(5, 7f), Wave(5, 8f)],
        };
        PlayerDataAsset.Reset(asset);
        try
        {
            SoundsOfABattle();
        }
        finally
        {
            PlayerDataAsset.Reset();
        }
    }

    private static SpawnEnemy Wave(int number, float nextDelay) => new() { level = 0, number = number, nextDelay = nextDelay };

    private static void SoundsOfABattle()
    {
        var world = PlayingLevel.Start();
        GManager.instance.datas.money = 100000;
        var heard = new List<(double Time, SoundCue Cue)>();
        // A full board fires and fights for a while.
        for (int second = 0; second < 40; second++)
        {
            for (int b = 0; b < 8; b++)
                CanonManager.instance.Spawn();
            heard.AddRange(Run(world, 60));
            if (GManager.gState == GState.End)
                break;
        }

        Assert.True(Count(heard, SoundEffect.Shot) > 10);
        Assert.True(Count(heard, SoundEffect.Death) > 5);
        Assert.True(Count(heard, SoundEffect.EnemyBaseHit) + Count(heard, SoundEffect.PlayerBaseHit) > 0);
        foreach (var effect in Enum.GetValues<SoundEffect>())
        {
            var times = heard.Where(h => h.Cue.Effect == effect).Select(h => h.Time).ToList();
            for (int i = 1; i < times.Count; i++)
                Assert.True(times[i] - times[i - 1] >= SoundRateLimit.MinInterval(effect) - 1e-6, $"{effect} twice within {times[i] - times[i - 1]} s");
        }
        // Many moments share a cue or fall silent: a crowd does not make a sound per death.
        Assert.Contains(heard, h => h.Cue.Effect == SoundEffect.Shot && h.Cue.Events > 1 || h.Cue.Effect == SoundEffect.Death && h.Cue.Events > 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_level_sounds_a_win_or_a_fail_exactly_once(bool win)
    {
        var world = PlayingLevel.Start();
        Run(world, 2);
        if (win)
            EnemyBase.instance.Attack(EnemyBase.instance.hp);
        else
            Base.instance.Attack(Base.instance.hp);
        var heard = Run(world, 120);

        Assert.Equal(win ? 1 : 0, Count(heard, SoundEffect.Win));
        Assert.Equal(win ? 0 : 1, Count(heard, SoundEffect.Fail));
        Assert.Equal(1, Count(heard, win ? SoundEffect.EnemyBaseHit : SoundEffect.PlayerBaseHit));
    }

    [Fact]
    public void Nothing_sounds_while_paused_and_cues_not_taken_are_gone_the_next_frame()
    {
        var world = PlayingLevel.Start();
        Run(world, 300);
        Keys(world).Pause();
        Assert.Empty(Run(world, 300));
        Keys(world).Resume();

        // Without a listener the hub keeps only the latest frame's cues.
        int most = 0;
        for (int i = 0; i < 300; i++)
        {
            world.Step(Frame);
            most = Math.Max(most, Sounds(world).Cues.Count);
        }
        Assert.InRange(most, 1, Enum.GetValues<SoundEffect>().Length);
    }

    [Theory]
    [InlineData(SoundEffect.Death, new[] { 0.0, 0.05, 0.09, 0.1, 0.2 }, new[] { true, false, true, false, true })]
    [InlineData(SoundEffect.Shot, new[] { 1.0, 1.07, 1.1, 1.14 }, new[] { true, true, false, true })]
    [InlineData(SoundEffect.Win, new[] { 2.0, 2.0 }, new[] { true, true })]
    public void The_rate_limit_drops_a_sound_that_comes_before_its_interval_has_passed(SoundEffect effect, double[] times, bool[] played)
    {
        var limit = new SoundRateLimit();
        Assert.Equal(played, times.Select(t => limit.TryPlay(effect, t)).ToArray());
        // Each sound has an interval of its own.
        Assert.True(limit.TryPlay(effect == SoundEffect.Merge ? SoundEffect.Shot : SoundEffect.Merge, times[^1]));
    }
}
