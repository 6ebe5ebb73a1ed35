using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Battle;

public sealed class BaseTests : IDisposable
{
    private readonly BattleScene _battle = new();

    public void Dispose() => _battle.Dispose();

    [Theory]
    [InlineData(10, new[] { 4, 4, 4 }, 0, true)]
    [InlineData(10, new[] { 10 }, 0, true)]
    [InlineData(10, new[] { 9 }, 1, false)]
    [InlineData(5, new[] { 0 }, 5, false)]
    public void Hits_lower_the_hit_points_down_to_zero_and_a_fall_ends_the_level(int hp, int[] hits, int left, bool fallen)
    {
        _battle.Asset.levelData[0].playerBaseHP = hp;
        _battle.Load();
        var playerBase = _battle.PlayerBase;
        var enemy = _battle.Spawn(true, new Vector3(0f, 0f, 3f));
        var at = playerBase.Node.Position;
        Assert.Equal(hp, playerBase.hp);

        foreach (int hit in hits)
            playerBase.Attack(hit);

        Assert.Equal(left, playerBase.hp);
        Assert.Equal(!fallen, playerBase.SceneObject.ActiveSelf);
        Assert.Equal(fallen ? GState.End : GState.Start, GManager.gState);
        Assert.Equal(fallen, _battle.Manager.uIItems.failUI.ActiveSelf);
        Assert.Equal(fallen, playerBase.part.IsPlaying);
        if (fallen)
        {
            Assert.Null(playerBase.part.Node.Parent);
            Assert.True(playerBase.part.SceneObject.ActiveInScene);
            Assert.Equal(at, playerBase.part.Node.Position);
            Assert.Equal(playerBase.nextPos.Position, enemy.agent.Destination);
        }
    }

    [Fact]
    public void A_fall_after_a_win_does_not_change_the_outcome()
    {
        _battle.Load();
        _battle.EnemyBase.Attack(100);
        _battle.PlayerBase.Attack(100);
        Assert.Equal(0, _battle.PlayerBase.hp);
        Assert.True(_battle.Manager.uIItems.winUI.ActiveSelf);
        Assert.False(_battle.Manager.uIItems.failUI.ActiveSelf);

        // A second hit on the fallen base replays the effect and changes nothing else.
        _battle.PlayerBase.Attack(3);
        Assert.Equal(0, _battle.PlayerBase.hp);
        Assert.False(_battle.Manager.uIItems.failUI.ActiveSelf);
        Assert.Empty(_battle.Errors());
    }
}
