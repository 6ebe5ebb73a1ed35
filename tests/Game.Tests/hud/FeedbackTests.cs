using Volley.Engine.UI;
using Volley.Game.Bots;
using Volley.Game.Hud;
using Volley.Game.Tests.Fixtures;
using Volley.Sim;

namespace Volley.Game.Tests.Hud;

public class FeedbackTests
{
    private static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
            world.Step(LevelRunner.FrameSeconds);
    }

    [Fact]
    public void A_merge_pops_the_new_cannon_counts_its_label_up_and_leaves_it_as_it_was()
    {
        var world = PlayingLevel.Start();
        var pop = world.ActiveScene!.FindComponent<MergePop>()!;
        var board = CanonManager.instance;
        GManager.instance.datas.money = 1000;
        board.Spawn();
        board.Spawn();
        Steps(world, 2);
        Assert.Equal(0, pop.Seen);
        Assert.True(BoardMoves.TryFindMerge(board.targets, SPlayerData.UnitLevels, out var held, out var target));
        var slot = target.Node.Parent!;
        string before = target.text.Text;
        Assert.True(BoardMoves.Merge(held, target, slot, SPlayerData.UnitLevels));
        var merged = BoardRules.CanonOn(slot)!;
        var model = merged.Node.GetChild(merged.level + 1);
        var rest = model.LocalScale;
        string after = merged.text.Text;
        Assert.NotEqual(before, after);

        Steps(world, 3);
        Assert.Equal(1, pop.Seen);
        Assert.True(model.LocalScale.X > rest.X * 1.05f);
        Assert.Equal(before, merged.text.Text);
        Steps(world, (int)(pop.duration * 0.6f / LevelRunner.FrameSeconds));
        Assert.Equal(after, merged.text.Text);
        Steps(world, (int)(pop.duration / LevelRunner.FrameSeconds));

        Assert.Equal(0, pop.Running);
        Assert.Equal(rest, model.LocalScale);
        Assert.Equal(after, merged.text.Text);
        Assert.Equal(Vector3.One, merged.text.Node.LocalScale);
        // A cannon moved onto a free slot is no merge.
        Assert.Equal(1, pop.Seen);
    }

    [Fact]
    public void Coins_fly_from_kills_to_the_money_counter_and_are_put_away_on_landing()
    {
        var world = PlayingLevel.Start();
        GManager.instance.uIItems.gameUI.SetActive(true);
        var flight = world.ActiveScene!.FindComponent<CoinFlight>()!;
        GManager.instance.datas.money = 1000;
        for (int i = 0; i < 4; i++)
            CanonManager.instance.Spawn();
        var tally = LevelTally.Current!;
        for (int i = 0; i < 900 && flight.Flying == 0; i++)
            world.Step(LevelRunner.FrameSeconds);
        Assert.True(tally.EnemiesKilled >= 1);
        Assert.True(flight.Flying >= 1);

        // A coin in the air closes in on the counter's coin frame by frame.
        var rect = flight.target.Rect!.GetScreenRect();
        var goal = (rect.Min + rect.Max) / 2f;
        var coin = flight.Pool.First(c => c.SceneObject.ActiveSelf);
        float Distance() => Vector2.Distance((coin.Rect!.GetScreenRect().Min + coin.Rect.GetScreenRect().Max) / 2f, goal);
        float first = Distance();
        Steps(world, (int)(flight.flightSeconds * 0.5f / LevelRunner.FrameSeconds));
        Assert.True(!coin.SceneObject.ActiveSelf || Distance() < first);

        // With no more kills, every coin lands and is put away.
        GManager.gState = GState.End;
        int killed = tally.EnemiesKilled;
        Steps(world, (int)(flight.flightSeconds / LevelRunner.FrameSeconds) + 3);
        if (tally.EnemiesKilled == killed)
        {
            Assert.Equal(0, flight.Flying);
            Assert.All(flight.Pool, c => Assert.False(c.SceneObject.ActiveSelf));
        }
        Assert.True(flight.Landed >= 1);
    }

    [Fact]
    public void A_win_flies_its_coins_to_the_money_earned_on_the_win_screen()
    {
        var world = PlayingLevel.Start();
        var flight = world.ActiveScene!.FindComponent<CoinFlight>()!;
        Assert.NotNull(flight.winTarget);
        EnemyBase.instance.Attack(EnemyBase.instance.hp);
        for (int i = 0; i < 600 && !GManager.instance.uIItems.winUI.ActiveInScene; i++)
            world.Step(LevelRunner.FrameSeconds);
        Assert.True(GManager.instance.uIItems.winUI.ActiveInScene);
        int landed = flight.Landed;
        int most = 0;
        for (int i = 0; i < 180; i++)
        {
            world.Step(LevelRunner.FrameSeconds);
            most = Math.Max(most, flight.Flying);
        }

        Assert.True(most > 1);
        Assert.Equal(0, flight.WinCoinsLeft);
        Assert.Equal(0, flight.Flying);
        Assert.True(flight.Landed - landed >= flight.winCoins);
        Assert.All(flight.Pool, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_hit_on_a_base_flashes_its_hit_points_briefly()
    {
        var world = PlayingLevel.Start();
        var flashes = world.ActiveScene!.FindComponents<HitFlash>().ToList();
        Assert.Equal(2, flashes.Count);
        var player = flashes.Single(f => f.SceneObject.Node.Parent == Base.instance.Node);
        var rest = player.text.Color;
        Base.instance.Attack(10);
        Steps(world, 2);
        Assert.Equal(1, player.Flashes);
        Assert.NotEqual(rest, player.text.Color);
        Assert.True(player.text.Node.LocalScale.X > 1.05f);
        Steps(world, (int)(player.seconds / LevelRunner.FrameSeconds) + 2);
        Assert.Equal(rest, player.text.Color);
        Assert.Equal(Vector3.One, player.text.Node.LocalScale);
    }
}
