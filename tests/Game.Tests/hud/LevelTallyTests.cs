using Volley.Engine.UI;
using Volley.Game.Bots;
using Volley.Game.Hud;
using Volley.Game.Scenes;
using Volley.Game.Tests.Fixtures;
using Volley.Sim;

namespace Volley.Game.Tests.Hud;

public class LevelTallyTests
{
    private static int MuzzleFlashes() =>
        GManager.instance.poolings.canonShootParticlePooling.pool.Sum(o => o.GetComponentInChildren<ParticleEffect>(includeInactive: true)?.PlayCount ?? 0);

    [Fact]
    public void The_tally_counts_what_the_level_did_and_starts_from_zero_at_every_load()
    {
        var world = PlayingLevel.Start();
        var tally = LevelTally.Current!;
        var board = CanonManager.instance;
        GManager.instance.datas.money = 1000;
        board.Spawn();
        board.Spawn();
        Assert.True(BoardMoves.TryFindMerge(board.targets, SPlayerData.UnitLevels, out var held, out var target));
        Assert.True(BoardMoves.Merge(held, target, target.Node.Parent!, SPlayerData.UnitLevels));
        int moneyBefore = GManager.instance.datas.money;
        double played = 0;
        // Early in a level the field has room, so every muzzle flash put a unit on the field.
        for (int i = 0; i < 600 && GManager.gState == GState.Playing; i++)
        {
            world.Step(LevelRunner.FrameSeconds);
            played += LevelRunner.FrameSeconds;
        }

        Assert.Equal(1, tally.Merges);
        Assert.True(tally.UnitsFired > 0);
        Assert.Equal(MuzzleFlashes(), tally.UnitsFired);
        Assert.True(tally.EnemiesKilled > 0);
        // Nothing was bought while the battle ran, so every coin gained since is a reward.
        Assert.Equal(GManager.instance.datas.money - moneyBefore, tally.MoneyEarned);
        Assert.InRange(tally.Seconds, played - 2.5 * LevelRunner.FrameSeconds, played + 2.5 * LevelRunner.FrameSeconds);
        var lastKill = tally.KillPlace(tally.EnemiesKilled - 1);
        Assert.True(lastKill.Z > LevelScene.PlayerBasePosition.Z && lastKill.Z < LevelScene.EnemyBasePosition.Z + 2f);

        world.LoadSceneNow(Levels.Level);
        world.Step(LevelRunner.FrameSeconds);
        var fresh = LevelTally.Current!;
        Assert.NotSame(tally, fresh);
        Assert.Equal((0f, 0, 0, 0, 0L), (fresh.Seconds, fresh.UnitsFired, fresh.Merges, fresh.EnemiesKilled, fresh.MoneyEarned));
    }

    [Fact]
    public void The_end_screen_counts_the_tally_up_from_zero_and_stops_on_it()
    {
        var world = PlayingLevel.Start();
        GManager.instance.datas.money = 1000;
        for (int i = 0; i < 3; i++)
            CanonManager.instance.Spawn();
        for (int i = 0; i < 900; i++)
            world.Step(LevelRunner.FrameSeconds);
        var tally = LevelTally.Current!;
        Assert.True(tally.EnemiesKilled > 2 && tally.UnitsFired > 2);
        var screen = GManager.instance.uIItems.winUI;
        var results = screen.GetComponent<EndResults>()!;

        // The battle goes on here; the screen counts up to what the tally held when it came up.
        var atEntrance = (tally.EnemiesKilled, tally.MoneyEarned, (long)tally.Seconds, tally.UnitsFired);
        screen.SetActive(true);
        Assert.Equal(0, results.Shown(EndResults.Figure.Killed));
        Assert.Equal(GManager.instance.level + 1, results.Shown(EndResults.Figure.Level));
        for (int i = 0; i < 24; i++)
            world.Step(LevelRunner.FrameSeconds);
        long midway = results.Shown(EndResults.Figure.Fired);
        Assert.InRange(midway, 1, atEntrance.UnitsFired - 1);
        for (int i = 0; i < 90; i++)
            world.Step(LevelRunner.FrameSeconds);

        foreach (var figure in Enum.GetValues<EndResults.Figure>())
            Assert.Equal(results.Target(figure), results.Shown(figure));
        Assert.Equal(atEntrance, (results.Target(EndResults.Figure.Killed), results.Target(EndResults.Figure.Earned), results.Target(EndResults.Figure.Time), (int)results.Target(EndResults.Figure.Fired)));
        Assert.Equal(EndResults.Format(EndResults.Figure.Fired, atEntrance.UnitsFired), results.values[(int)EndResults.Figure.Fired].Text);
    }

    [Theory]
    [InlineData(EndResults.Figure.Time, 0, "0:00")]
    [InlineData(EndResults.Figure.Time, 84, "1:24")]
    [InlineData(EndResults.Figure.Time, 3600, "60:00")]
    [InlineData(EndResults.Figure.Earned, 1240, "1,240")]
    public void Figures_are_written_as_the_player_reads_them(EndResults.Figure figure, long value, string text) =>
        Assert.Equal(text, EndResults.Format(figure, value));
}
