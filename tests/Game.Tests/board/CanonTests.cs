using Volley.Engine.Animation;

namespace Volley.Game.Tests;

public sealed class CanonTests
{
    private static bool[] ModelsShown(Canon canon) =>
        [.. Enumerable.Range(1, BoardScene.Levels).Select(c => canon.Node.GetChild(c).SceneObject.ActiveSelf)];

    private static Animator Animator(Canon canon, int level) => canon.Node.GetChild(level + 1).SceneObject.GetComponent<Animator>()!;

    [Fact]
    public void Merge_shows_the_level_its_label_and_from_level_one_the_upgrade_effect()
    {
        using var b = new BoardScene();
        var upgrades = b.Pools.canonUpgradeParticlePooling;

        var canon = b.Place(2, 0);
        Assert.Equal((0, "LV.1"), (canon.level, canon.text.Text));
        Assert.Equal([true, false, false, false, false, false], ModelsShown(canon));
        Assert.Empty(upgrades.pool);

        canon.Merge(2);
        Assert.Equal((2, "LV.3"), (canon.level, canon.text.Text));
        Assert.Equal([false, false, true, false, false, false], ModelsShown(canon));
        Assert.True(canon.Node.GetChild(0).SceneObject.ActiveSelf);
        var effect = Assert.Single(upgrades.pool).GetComponent<ParticleEffect>()!;
        Assert.True(effect.IsPlaying);
        Assert.Equal(b.Slots[2].Position, effect.Node.Position);

        // A level without a model: nothing shown, nothing fires.
        canon.Merge(BoardScene.Levels);
        Assert.All(ModelsShown(canon), Assert.False);
        b.Run(2f);
        Assert.Equal(0, b.Shots);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 2)]
    [InlineData(2f, 4)]
    public void A_cannon_fires_at_the_pace_of_its_animation(float shootSpeed, int shots)
    {
        using var b = new BoardScene(s => s.Asset.canonShootSpeed = shootSpeed);
        b.Manager.GameStart();
        b.Run(2.1f);
        Assert.Equal(shots, b.Shots);
        Assert.Equal(shots, b.Pools.characterPooling[0].pool.Count);
        Assert.Equal(0, b.Log.ErrorCount);
    }

    [Fact]
    public void A_shot_takes_a_unit_of_the_cannons_level_and_a_muzzle_effect_that_frees_itself()
    {
        using var b = new BoardScene();
        var canon = b.Place(6, 3);
        b.Run(0.6f);

        Assert.Equal([0, 0, 0, 1, 0, 0], b.Pools.characterPooling.Select(p => p.pool.Count));
        var muzzle = Assert.Single(b.Pools.canonShootParticlePooling.pool);
        Assert.Equal(canon.Node.Position, muzzle.Node.Position);
        Assert.True(muzzle.ActiveSelf);

        b.World.Time.TimeScale = 0;
        b.Run(2f);
        Assert.True(muzzle.ActiveSelf);
        b.World.Time.TimeScale = 1;
        b.Run(0.3f);
        Assert.False(muzzle.ActiveSelf);
    }

    [Fact]
    public void After_the_end_a_cannon_fires_once_more_and_stops_and_once_more_after_each_drop()
    {
        using var b = new BoardScene();
        b.Manager.GameStart();
        var canon = Enumerable.Range(0, 8).Select(b.CannonOn).Single(c => c != null)!;
        int from = Array.IndexOf(b.Slots, canon.Node.Parent);
        b.Run(0.6f);
        Assert.Equal(1, b.Shots);

        b.Manager.GameFail();
        b.Run(3f);
        Assert.Equal(2, b.Shots);
        Assert.True(Animator(canon, 0).GetBool(CanonChild.StopParameter));

        int to = (from + 1) % 8;
        b.Drag(from, to);
        Assert.Same(canon, b.CannonOn(to));
        b.Run(3f);
        Assert.Equal(3, b.Shots);
        Assert.Equal(0, b.Log.ErrorCount);
    }
}
