using Volley.Engine.Physics;

namespace Volley.Game.Tests;

public sealed class CharacterCombatTests : IDisposable
{
    private UnitScene _s = new();

    public void Dispose() => _s.Dispose();

    private void Rebuild(Action<Character> author)
    {
        _s.Dispose();
        _s = new UnitScene(author);
    }

    public enum Outcome
    {
        Attacks,
        GoesForOpponent,
        HeadsForBase,
    }

    [Theory]
    // level (reach 0.4 × scale), dis, opponent's distance from the enemy base, outcome
    [InlineData(0, 0.4f, 5f, Outcome.GoesForOpponent)]
    [InlineData(0, 0.399f, 5f, Outcome.Attacks)]
    [InlineData(1, 0.6f, 5f, Outcome.GoesForOpponent)]
    [InlineData(1, 0.599f, 5f, Outcome.Attacks)]
    [InlineData(0, 0.8f, 0.5f, Outcome.HeadsForBase)]
    [InlineData(0, 0.8f, 0.9f, Outcome.GoesForOpponent)]
    [InlineData(0, 0.5f, 0.5f, Outcome.HeadsForBase)]
    public void An_opponent_is_attacked_strictly_within_reach_and_chased_only_when_nearer_than_it_is_to_the_target(
        int level, float dis, float opponentToBase, Outcome expected)
    {
        var opponent = _s.Enemy(UnitScene.EnemyBasePos - new Vector3(0, 0, opponentToBase));
        var ally = _s.Ally(new Vector3(0, 0, 5), level);

        ally.SetDestination(opponent.Node.Position, dis, 0);

        AssertOutcome(ally, expected, opponent, opponent.Node.Position);
    }

    [Theory]
    // the ally's distance from the enemy base, against the unscaled base reach 1.0
    [InlineData(1f, 0, Outcome.HeadsForBase)]
    [InlineData(0.99f, 0, Outcome.Attacks)]
    [InlineData(1.5f, 2, Outcome.HeadsForBase)]
    [InlineData(5f, 0, Outcome.HeadsForBase)]
    public void Without_an_opponent_the_unit_attacks_the_base_strictly_within_the_unscaled_base_reach(float toBase, int level, Outcome expected)
    {
        var ally = _s.Ally(UnitScene.EnemyBasePos - new Vector3(0, 0, toBase), level);
        ally.agent.SetDestination(Vector3.Zero);

        ally.SetDestination(Vector3.Zero, -1f, -1);

        AssertOutcome(ally, expected, _s.EnemyBase, UnitScene.EnemyBasePos);
    }

    [Fact]
    public void An_opponent_at_distance_zero_with_no_reach_is_not_chased()
    {
        Rebuild(u => u.attackDis = 0f);
        var opponent = _s.Enemy(new Vector3(0, 0, 8));
        var ally = _s.Ally(new Vector3(0, 0, 8));

        ally.SetDestination(opponent.Node.Position, 0f, 0);

        AssertOutcome(ally, Outcome.HeadsForBase, opponent, opponent.Node.Position);
    }

    [Fact]
    public void Steering_is_ignored_while_the_unit_cannot_move_and_a_queued_target_only_stops_it_again()
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 8));
        var ally = _s.Ally(new Vector3(0, 0, 7.9f));
        ally.canMove = false;
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);
        Assert.Empty(ally.attackQueue);
        Assert.False(ally.agent.IsStopped);

        ally.canMove = true;
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);
        ally.agent.IsStopped = false;
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);
        Assert.True(ally.agent.IsStopped);
        Assert.Equal([enemy], ally.attackQueue);

        // One routine only: one hit per swing.
        _s.StepReal(0.32);
        Assert.Equal(10 - 3, enemy.hp);
    }

    [Theory]
    // side, time scale, attack clip speed → real seconds to the first hit and between hits
    [InlineData(false, 1f, 1f, 0.3, 1.0)]
    [InlineData(false, 0.5f, 1f, 0.3, 1.0)]
    [InlineData(false, 1f, 2f, 0.3, 0.5)]
    [InlineData(true, 1f, 1f, 0.8, 1.0)]
    [InlineData(true, 0.5f, 1f, 1.3, 1.0)]
    public void Hits_land_attackDelayOff2_real_seconds_into_each_swing_after_an_enemy_s_game_time_pause(
        bool isEnemy, float timeScale, float clipSpeed, double firstHit, double swing)
    {
        var (attacker, target) = Duel(isEnemy);
        attacker.ani.Speed = clipSpeed;
        _s.TimeScale = timeScale;
        int hp = target.hp;
        double start = _s.RealTime;

        attacker.SetDestination(target.Node.Position, 0.1f, 0);
        double first = _s.StepUntil(() => target.hp < hp) - start;
        double second = _s.StepUntil(() => target.hp < hp - attacker.damage) - start;

        Assert.InRange(first, firstHit - 1e-6, firstHit + UnitScene.Dt + 1e-6);
        Assert.InRange(second - first, swing - UnitScene.Dt - 1e-6, swing + UnitScene.Dt + 1e-6);
        Assert.Equal(1, attacker.ani.CurrentClip);
    }

    [Fact]
    public void A_target_removed_during_the_wait_passes_the_hit_to_the_next_in_the_queue()
    {
        var first = _s.Enemy(new Vector3(0, 0, 8));
        var second = _s.Enemy(new Vector3(0, 0, 9));
        var ally = _s.Ally(new Vector3(0, 0, 7.9f));
        ally.SetDestination(first.Node.Position, 0.1f, 0);
        ally.SetDestination(second.Node.Position, 0.2f, 1);
        Assert.Equal([first, second], ally.attackQueue);

        _s.StepReal(0.1);
        first.Die();
        _s.StepReal(0.22);

        Assert.Equal(10 - 3, second.hp);
        Assert.Equal([second], ally.attackQueue);
    }

    [Fact]
    public void A_lone_target_removed_during_the_wait_takes_no_hit_and_the_routine_still_waits_out_the_swing()
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 8));
        var ally = _s.Ally(new Vector3(0, 0, 7.9f));
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);
        _s.StepReal(0.1);
        enemy.Die();
        int hp = enemy.hp;

        _s.StepReal(0.8);
        Assert.True(ally.agent.IsStopped);
        Assert.Equal(hp, enemy.hp);
        _s.StepReal(0.12);
        Assert.False(ally.agent.IsStopped);
        Assert.Equal(0, ally.ani.CurrentClip);

        // The routine has ended, so the next target in reach starts a new one.
        var next = _s.Enemy(new Vector3(0, 0, 8));
        ally.SetDestination(next.Node.Position, 0.1f, 0);
        _s.StepReal(0.32);
        Assert.Equal(10 - 3, next.hp);
    }

    [Fact]
    public void A_target_that_is_inactive_when_queued_ends_the_routine_at_once_and_later_targets_are_still_attacked()
    {
        var ally = _s.Ally(UnitScene.EnemyBasePos - new Vector3(0, 0, 0.5f));
        _s.EnemyBase.SceneObject.SetActive(false);
        ally.SetDestination(Vector3.Zero, -1f, -1);
        Assert.Empty(ally.attackQueue);

        _s.EnemyBase.SceneObject.SetActive(true);
        int hp = _s.EnemyBase.hp;
        ally.SetDestination(Vector3.Zero, -1f, -1);
        _s.StepReal(0.32);
        Assert.Equal(hp - ally.damage, _s.EnemyBase.hp);
    }

    [Theory]
    // start heading, target direction, rotateLerp → new heading
    [InlineData(350f, -20f, 0.5f, 165f)]
    [InlineData(0f, 90f, 1f, 90f)]
    [InlineData(10f, -90f, 1f, 270f)]
    [InlineData(100f, 40f, 2f, 40f)]
    [InlineData(100f, 40f, -1f, 100f)]
    public void Each_swing_turns_the_unit_part_way_toward_its_target_without_wrapping(float heading, float direction, float lerp, float expected)
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 15));
        var ally = _s.Ally(new Vector3(0, 0, 5));
        ally.rotateLerp = lerp;
        ally.Node.EulerAngles = new Vector3(0, heading, 0);
        float rad = direction * MathF.PI / 180f;
        enemy.Node.Position = ally.Node.Position + 3f * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));

        ally.SetDestination(enemy.Node.Position, 0.1f, 0);

        Assert.Equal(expected, ally.Node.EulerAngles.Y, 2);
    }

    [Theory]
    // side, level → reward and effect size (1 + (scale − 1) × 0.5)
    [InlineData(true, 1, 7, 1.25f)]
    [InlineData(true, 2, 9, 1.5f)]
    [InlineData(false, 0, 0, 1f)]
    [InlineData(false, 2, 0, 1.5f)]
    public void Die_pays_for_enemies_only_plays_a_sized_effect_and_leaves_the_lists_the_queues_and_the_field(
        bool isEnemy, int level, int reward, float effectScale)
    {
        var at = new Vector3(1, 0, 10);
        var unit = isEnemy ? _s.Enemy(at, level) : _s.Ally(at, level);
        var opponents = new[]
        {
            isEnemy ? _s.Ally(new Vector3(0, 0, 9)) : _s.Enemy(new Vector3(0, 0, 11)),
            isEnemy ? _s.Ally(new Vector3(0, 0, 9.5f)) : _s.Enemy(new Vector3(0, 0, 11.5f)),
        };
        var mates = isEnemy ? _s.Crowd.enemys : _s.Crowd.allies;
        foreach (var o in opponents)
            o.SetDestination(unit.Node.Position, 0.1f, mates.IndexOf(unit));
        int money = _s.Manager.datas.money;
        var pos = unit.Node.Position;

        unit.Die();

        Assert.Equal(money + reward, _s.Manager.datas.money);
        var blood = (isEnemy ? _s.EnemyBlood : _s.AlliesBlood).pool.Single().GetComponent<ParticleEffect>()!;
        Assert.Empty((isEnemy ? _s.AlliesBlood : _s.EnemyBlood).pool);
        Assert.True(blood.IsPlaying);
        Assert.Equal(pos + new Vector3(0, 0.5f, 0), blood.Node.Position);
        Assert.Equal(new Vector3(effectScale), blood.Node.LocalScale);
        Assert.DoesNotContain(unit, mates);
        Assert.All(opponents, o => Assert.Empty(o.attackQueue));
        Assert.False(unit.SceneObject.ActiveSelf);
        Assert.False(unit.GetComponent<Collider>()!.Enabled);
        Assert.False(unit.ani.IsOn);
        Assert.Same(unit, _s.Take(level));
    }

    [Fact]
    public void A_dying_unit_stops_its_own_attacks_and_a_hit_after_death_runs_Die_again()
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 8));
        var ally = _s.Ally(new Vector3(0, 0, 7.9f));
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);
        ally.Attack(ally.hp);
        _s.StepReal(0.32);
        Assert.Equal(10, enemy.hp);

        ally.Attack(4);
        Assert.Equal(-4, ally.hp);
        Assert.Equal(2, _s.AlliesBlood.pool.Count(o => o.GetComponent<ParticleEffect>()!.IsPlaying));
        Assert.DoesNotContain(ally, _s.Crowd.allies);
    }

    [Fact]
    public void An_enemy_killed_by_repeated_hits_pays_once_and_is_dropped_by_its_attacker()
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 8));
        var ally = _s.Ally(new Vector3(0, 0, 7.9f), level: 2);
        int money = _s.Manager.datas.money;
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);

        _s.StepUntil(() => !enemy.SceneObject.ActiveSelf);
        Assert.Equal(10 - 2 * 7, enemy.hp);
        Assert.Equal(money + 5, _s.Manager.datas.money);
        Assert.Empty(ally.attackQueue);
        _s.StepReal(1.0);
        Assert.False(ally.agent.IsStopped);
    }

    [Fact]
    public void SetEnd_stops_the_attacks_and_sends_the_unit_on_without_starting_new_ones()
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 8));
        var ally = _s.Ally(new Vector3(0, 0, 7.9f));
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);
        _s.StepReal(0.1);
        var end = new Vector3(3, 0, 25);

        ally.SetEnd(end);

        Assert.False(ally.agent.IsStopped);
        Assert.Equal(end, ally.agent.Destination);
        Assert.Equal((0, 0f), (ally.ani.CurrentClip, ally.ani.ClipTime));
        ally.SetDestination(enemy.Node.Position, 0.1f, 0);
        var other = _s.Enemy(new Vector3(0, 0, 8));
        ally.SetDestination(other.Node.Position, 0.1f, 1);
        _s.StepReal(1.5);
        Assert.Equal((10, 10), (enemy.hp, other.hp));
    }

    [Fact]
    public void An_ally_still_running_out_at_the_end_heads_for_its_final_target_when_the_run_out_completes()
    {
        var ally = _s.FireAlly();
        var end = new Vector3(3, 0, 25);
        ally.SetEnd(end);
        Assert.Equal(end, ally.agent.Destination);
        _s.StepReal(0.52);
        Assert.Equal(UnitScene.EnemyBasePos, ally.agent.Destination);
    }

    private (Character Attacker, Character Target) Duel(bool attackerIsEnemy)
    {
        if (attackerIsEnemy)
        {
            var target = _s.Ally(new Vector3(0, 0, 8), level: 2);
            target.hp = 1000;
            return (_s.Enemy(new Vector3(0, 0, 8.1f)), target);
        }
        var enemy = _s.Enemy(new Vector3(0, 0, 8), level: 2);
        enemy.hp = 1000;
        return (_s.Ally(new Vector3(0, 0, 7.9f)), enemy);
    }

    private static void AssertOutcome(Character unit, Outcome expected, GetAttack target, Vector3 opponentPos)
    {
        switch (expected)
        {
            case Outcome.Attacks:
                Assert.True(unit.agent.IsStopped);
                Assert.Equal([target], unit.attackQueue);
                break;
            case Outcome.GoesForOpponent:
                Assert.False(unit.agent.IsStopped);
                Assert.Empty(unit.attackQueue);
                Assert.Equal(opponentPos, unit.agent.Destination);
                break;
            default:
                Assert.False(unit.agent.IsStopped);
                Assert.Empty(unit.attackQueue);
                Assert.Equal(UnitScene.EnemyBasePos, unit.agent.Destination);
                break;
        }
    }
}
