using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Battle;

public sealed class EnemyBaseTests : IDisposable
{
    private readonly BattleScene _battle = new();

    public void Dispose() => _battle.Dispose();

    private List<Bullet> Bullets() =>
        _battle.Manager.poolings.bulletPooling.pool.Select(o => o.GetComponent<Bullet>()!).ToList();

    [Fact]
    public void Hit_points_show_on_the_text_and_the_fall_wins_the_level_once()
    {
        _battle.Load();
        var enemyBase = _battle.EnemyBase;
        var ally = _battle.Spawn(false, new Vector3(0f, 0f, 3f));
        var at = enemyBase.Node.Position;
        Assert.Equal("10", enemyBase.hpText.Text);
        _battle.StartPlay();
        _battle.Step();

        enemyBase.Attack(6);
        Assert.Equal(("4", true), (enemyBase.hpText.Text, enemyBase.SceneObject.ActiveSelf));
        enemyBase.Attack(6);
        Assert.Equal(("0", 0, false), (enemyBase.hpText.Text, enemyBase.hp, enemyBase.SceneObject.ActiveSelf));
        Assert.Equal(GState.End, GManager.gState);
        Assert.True(_battle.Manager.uIItems.winUI.ActiveSelf);
        Assert.Null(enemyBase.part.Node.Parent);
        Assert.Equal(at, enemyBase.part.Node.Position);
        Assert.True(enemyBase.part.IsPlaying);
        Assert.Equal(enemyBase.nextTarget.Position, ally.agent.Destination);

        enemyBase.Attack(1);
        Assert.Equal("0", enemyBase.hpText.Text);
        _battle.Step(5);
        Assert.Equal((0, 0), _battle.LiveJobMemory());
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void Waves_are_placed_at_their_delays_and_do_not_repeat()
    {
        _battle.Load();
        _battle.StartPlay();
        double start = _battle.Time;
        var crowd = _battle.Crowd;
        var spawnAt = _battle.EnemyBase.Node.Position + _battle.SpawnOff;

        Assert.Equal(3, crowd.enemys.Count);
        Assert.All(crowd.enemys, e => Assert.Equal((true, 0, spawnAt), (e.isEnemy, e.level, e.Node.Position)));
        _battle.StepUntil(start + 1.97);
        Assert.Equal(3, crowd.enemys.Count);
        _battle.StepUntil(start + 2.03);
        Assert.Equal(4, crowd.enemys.Count);
        Assert.Equal((1, spawnAt), (crowd.enemys[3].level, crowd.enemys[3].Node.Position));
        _battle.StepUntil(start + 10);
        Assert.Equal(4, crowd.enemys.Count);
    }

    [Theory]
    [InlineData(new[] { 0, 2 }, new[] { 0, 2 })]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 1, 0, 1 }, new[] { 1, 1, 2 })]
    public void Every_wave_waits_its_delay_even_when_it_places_nobody(int[] numbers, int[] registeredAfterEachWave)
    {
        _battle.Asset.levelData[0].spawnEnemies = numbers.Select(n => new SpawnEnemy { level = 0, number = n, nextDelay = 1f }).ToList();
        _battle.Load();
        _battle.StartPlay();
        double start = _battle.Time;
        for (int i = 0; i < numbers.Length; i++)
        {
            _battle.StepUntil(start + i + 0.5);
            Assert.Equal(registeredAfterEachWave[i], _battle.Crowd.enemys.Count);
        }
        _battle.StepUntil(start + numbers.Length + 3);
        Assert.Equal(numbers.Sum(), _battle.Crowd.enemys.Count);
    }

    [Fact]
    public void No_wave_is_sent_after_a_failure()
    {
        _battle.Load();
        _battle.StartPlay();
        double start = _battle.Time;
        _battle.StepUntil(start + 1);
        _battle.PlayerBase.Attack(100);
        _battle.StepUntil(start + 8);
        Assert.Equal(3, _battle.Crowd.enemys.Count);
    }

    [Fact]
    public void Shot_goes_to_the_nearest_ally_in_range_lowest_index_first_and_lands_after_its_flight()
    {
        _battle.Asset.levelData[0].spawnEnemies = [];
        _battle.Load();
        var basePos = _battle.EnemyBase.Node.Position;
        var far = _battle.Spawn(false, basePos + new Vector3(0f, 0f, -7f));
        var first = _battle.Spawn(false, basePos + new Vector3(0f, 0f, -3f));
        var second = _battle.Spawn(false, basePos + new Vector3(3f, 0f, 0f));
        int hp = first.hp;

        _battle.StartPlay();
        Assert.Empty(Bullets());
        _battle.Step();
        double fired = _battle.Time;
        var bullet = Assert.Single(Bullets());
        Assert.True(bullet.SceneObject.ActiveSelf);

        // 3 units at 10 per second.
        _battle.StepUntil(fired + 0.27);
        Assert.Equal(hp, first.hp);
        _battle.StepUntil(fired + 0.31);
        Assert.Equal(hp - _battle.ShotDamage, first.hp);
        Assert.Equal(first.Node.Position, bullet.Node.Position);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal((far.hp, second.hp), (_battle.Asset.characterData[0].hp, _battle.Asset.characterData[0].hp));
        Assert.Equal((0, 0), _battle.LiveJobMemory());
    }

    [Fact]
    public void Nobody_at_exactly_the_shot_distance_is_shot()
    {
        _battle.Asset.levelData[0].spawnEnemies = [];
        _battle.Load();
        _battle.Spawn(false, _battle.EnemyBase.Node.Position + new Vector3(0f, 0f, -_battle.ShotDistance));
        _battle.StartPlay();
        _battle.StepUntil(_battle.Time + 2);
        Assert.Empty(Bullets());
        Assert.Equal((0, 0), _battle.LiveJobMemory());
    }

    [Fact]
    public void Shot_is_resolved_on_the_measured_ally_a_frame_later()
    {
        _battle.Asset.levelData[0].spawnEnemies = [];
        _battle.Load();
        var basePos = _battle.EnemyBase.Node.Position;
        var other = _battle.Spawn(false, basePos + new Vector3(0f, 0f, -4f));
        var nearest = _battle.Spawn(false, basePos + new Vector3(0f, 0f, -2f));
        int hp = nearest.hp;

        // The ally list shrinks between the measurement and the shot: the measured ally is still hit.
        _battle.StartPlay();
        other.Die();
        _battle.StepUntil(_battle.Time + 0.3);
        Assert.Equal(hp - _battle.ShotDamage, nearest.hp);

        Assert.Equal((0, 0), _battle.LiveJobMemory());
        Assert.Empty(_battle.Errors());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Shot_is_dropped_when_the_measured_ally_is_gone_by_then(bool reused, bool reusedAsEnemy)
    {
        _battle.Asset.levelData[0].spawnEnemies = [];
        _battle.Load();
        var at = _battle.EnemyBase.Node.Position + new Vector3(0f, 0f, -2f);
        var ally = _battle.Spawn(false, at);

        // The first cycle measures inside ST and shoots on the next frame.
        _battle.StartPlay();
        ally.Die();
        if (reused)
            Assert.Same(ally, _battle.Spawn(reusedAsEnemy, at));
        _battle.StepUntil(_battle.Time + 0.3);
        Assert.Empty(Bullets());
        Assert.Equal((0, 0), _battle.LiveJobMemory());
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void Projectile_lands_where_its_target_stood_when_fired_and_spares_a_target_that_died_meanwhile()
    {
        _battle.Load();
        var target = _battle.Spawn(false, new Vector3(0f, 0f, 9f));
        var bullet = _battle.Manager.poolings.bulletPooling.GetPoolingObject<Bullet>();
        bullet.Node.Position = _battle.EnemyBase.Node.Position;
        target.hp = 1;
        bullet.Attack(target, 2, 3f);
        target.Node.Position = new Vector3(2f, 0f, 5f);
        target.Die();
        _battle.StepUntil(_battle.Time + 0.32);
        Assert.Equal(new Vector3(0f, 0f, 9f), bullet.Node.Position);
        Assert.Equal(1, target.hp);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    public enum Reuse { AsAlly, AsEnemy, AsEnemyKilledBeforeTheHit }

    [Theory]
    [InlineData(Reuse.AsAlly)]
    [InlineData(Reuse.AsEnemy)]
    [InlineData(Reuse.AsEnemyKilledBeforeTheHit)]
    public void A_projectile_spares_the_next_life_of_a_target_that_died_in_flight(Reuse reuse)
    {
        _battle.Load();
        var target = _battle.Spawn(false, new Vector3(0f, 0f, 9f));
        var bullet = _battle.Manager.poolings.bulletPooling.GetPoolingObject<Bullet>();
        bullet.Node.Position = _battle.EnemyBase.Node.Position;
        bullet.Attack(target, 2, 3f);
        target.Die();

        // The shared pool hands the very object out again while the projectile flies.
        var next = _battle.Spawn(reuse != Reuse.AsAlly, new Vector3(0f, 0f, 9f));
        Assert.Same(target, next);
        int hp = next.hp;
        if (reuse == Reuse.AsEnemyKilledBeforeTheHit)
            next.Die();
        int money = _battle.Manager.datas.money;
        _battle.StepUntil(_battle.Time + 0.32);

        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Equal(hp, next.hp);
        Assert.Equal(money, _battle.Manager.datas.money);
        Assert.Equal(reuse != Reuse.AsEnemyKilledBeforeTheHit, next.SceneObject.ActiveSelf);
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void Projectiles_in_flight_together_and_after_each_other_hit_their_own_targets()
    {
        _battle.Load();
        var near = _battle.Spawn(false, new Vector3(0f, 0f, 9f));
        var far = _battle.Spawn(false, new Vector3(1f, 0f, 9f));
        near.hp = far.hp = 100;
        var first = _battle.Manager.poolings.bulletPooling.GetPoolingObject<Bullet>();
        var second = _battle.Manager.poolings.bulletPooling.GetPoolingObject<Bullet>();
        first.Attack(near, 3, 1f);
        second.Attack(far, 5, 3f);
        _battle.StepUntil(_battle.Time + 0.15);
        Assert.Equal((97, 100), (near.hp, far.hp));
        Assert.False(first.SceneObject.ActiveSelf);

        // The landed flight is used again while the second one is still in the air.
        var third = _battle.Manager.poolings.bulletPooling.GetPoolingObject<Bullet>();
        third.Attack(near, 7, 1f);
        _battle.StepUntil(_battle.Time + 0.4);
        Assert.Equal((90, 95), (near.hp, far.hp));
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.False(third.SceneObject.ActiveSelf);
    }
}
