using GameManagerData;

namespace Volley.Sim.Tests;

public class LevelStatsTests
{
    private readonly World _world = new();
    private readonly Pooling _pool;
    private readonly LevelStats _stats = new();

    public LevelStatsTests()
    {
        _world.RegisterScene("Stats", _ => { });
        var scene = _world.LoadSceneNow("Stats");
        var template = SceneObject.CreateTemplate("unit");
        template.AddComponent<Character>();
        _pool = scene.CreateObject("pool").AddComponent<Pooling>();
        _pool.template = template;
        _stats.Watch(new Poolings { normarCharacterPooling = [_pool], highCharacterPooling = [null!] });
    }

    // What a unit's set-up does to its side, right after the pool handed it out.
    private Character SetUp(bool isEnemy)
    {
        var unit = _pool.GetPoolingObject<Character>();
        unit.isEnemy = isEnemy;
        return unit;
    }

    private static void Die(Character unit) => unit.SceneObject.SetActive(false);

    [Fact]
    public void Units_are_counted_by_side_when_set_up_and_when_they_die()
    {
        var ally = SetUp(false);
        SetUp(true);
        SetUp(true);
        _stats.Resolve();
        Die(ally);
        _stats.Resolve();

        Assert.Equal((1, 2, 1, 0), (_stats.AlliesSpawned, _stats.EnemiesSpawned, _stats.AlliesKilled, _stats.EnemiesKilled));
    }

    [Fact]
    public void A_unit_that_dies_and_is_set_up_again_within_one_frame_is_counted_both_times()
    {
        var unit = SetUp(true);
        _stats.Resolve();
        Die(unit);
        var again = SetUp(false);
        Assert.Same(unit, again);
        Die(again);
        var third = SetUp(true);
        _stats.Resolve();

        Assert.Same(unit, third);
        Assert.Equal((1, 2, 1, 1), (_stats.AlliesSpawned, _stats.EnemiesSpawned, _stats.AlliesKilled, _stats.EnemiesKilled));
    }

    [Fact]
    public void Reset_starts_from_zero_and_forgets_units_not_yet_counted()
    {
        SetUp(false);
        _stats.Reset();
        _stats.Resolve();
        Assert.Equal(0, _stats.AlliesSpawned);

        SetUp(false);
        _stats.Resolve();
        Assert.Equal(1, _stats.AlliesSpawned);
    }
}
