using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Battle;

public sealed class CharacterManagerTests : IDisposable
{
    private readonly BattleScene _battle = new();

    public void Dispose() => _battle.Dispose();

    private List<(double time, bool enemies, Character unit, Vector3 pos, float dis, int index)> Watch()
    {
        var log = new List<(double, bool, Character, Vector3, float, int)>();
        _battle.Crowd.onSteer = (unit, pos, dis, index) => log.Add((_battle.Time, unit.isEnemy, unit, pos, dis, index));
        return log;
    }

    [Fact]
    public void Loop_steers_allies_and_enemies_in_turn_until_the_level_ends()
    {
        _battle.TargetingInterval = 0.25f;
        _battle.Load(firstFrame: false);
        var ally = _battle.Spawn(false, new Vector3(0f, 0f, 3f));
        var enemy = _battle.Spawn(true, new Vector3(0f, 0f, 3.5f));
        var far = _battle.Spawn(true, new Vector3(2f, 0f, 8f));
        var log = Watch();

        _battle.Step(dt: 0.05f);
        double start = _battle.Time;
        _battle.StepUntil(start + 1.1, dt: 0.05f);

        var passes = log.GroupBy(e => e.time).Select(g => (at: g.Key - start, enemies: g.First().enemies, count: g.Count())).ToList();
        Assert.Equal([false, true, false, true, false], passes.Select(p => p.enemies));
        for (int i = 0; i < passes.Count; i++)
            Assert.Equal(i * 0.25, passes[i].at, 4);
        Assert.Equal([1, 2, 1, 2, 1], passes.Select(p => p.count));

        // The ally sees the near enemy; the near enemy sees the ally; the far one sees nobody.
        var first = log[0];
        Assert.Equal((ally, enemy.Node.Position, 0.5f, 0), (first.unit, first.pos, first.dis, first.index));
        var enemyPass = log.Where(e => e.enemies).Take(2).ToList();
        Assert.Equal((enemy, ally.Node.Position, 0.5f, 0), (enemyPass[0].unit, enemyPass[0].pos, enemyPass[0].dis, enemyPass[0].index));
        Assert.Equal((far, Vector3.Zero, -1f, -1), (enemyPass[1].unit, enemyPass[1].pos, enemyPass[1].dis, enemyPass[1].index));

        // The state turns to End while the loop pauses: no pass follows.
        GManager.gState = GState.End;
        int before = log.Count;
        _battle.StepUntil(_battle.Time + 1.0, dt: 0.05f);
        Assert.Equal(before, log.Count);
        Assert.Equal((0, 0), _battle.LiveJobMemory());
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void Without_opponents_every_unit_gets_no_target_and_an_empty_side_still_takes_its_turn()
    {
        _battle.TargetingInterval = 0.25f;
        _battle.Load(firstFrame: false);
        var log = Watch();
        _battle.Step(dt: 0.05f);
        double start = _battle.Time;

        // Both sides empty at 0 and 0.25; allies that join at 0.3 are steered at 0.5, not before.
        _battle.StepUntil(start + 0.3, dt: 0.05f);
        Assert.Empty(log);
        var a = _battle.Spawn(false, new Vector3(-1f, 0f, 2f));
        var b = _battle.Spawn(false, new Vector3(1f, 0f, 2f));
        _battle.StepUntil(start + 1.1, dt: 0.05f);

        Assert.All(log, e => Assert.Equal((Vector3.Zero, -1f, -1), (e.pos, e.dis, e.index)));
        Assert.Equal([a, b, a, b], log.Select(e => e.unit));
        Assert.Equal([0.5, 1.0], log.Select(e => e.time - start).Distinct().Select(t => Math.Round(t, 4)));
        Assert.Equal((0, 0), _battle.LiveJobMemory());
    }

    [Fact]
    public void Registry_keeps_each_unit_once_in_the_list_of_its_side()
    {
        _battle.Load();
        var crowd = _battle.Crowd;
        var a0 = _battle.Spawn(false, new Vector3(0f, 0f, 1f));
        var a1 = _battle.Spawn(false, new Vector3(0f, 0f, 2f));
        var e0 = _battle.Spawn(true, new Vector3(0f, 0f, 9f));
        var e1 = _battle.Spawn(true, new Vector3(0f, 0f, 10f));
        var e2 = _battle.Spawn(true, new Vector3(0f, 0f, 11f));

        crowd.AddCharacter(a0);
        crowd.AddCharacter(e1);
        Assert.Equal([a0, a1], crowd.allies);
        Assert.Equal([e0, e1, e2], crowd.enemys);

        Assert.Same(_battle.PlayerBase, crowd.GetChara(-1, true));
        Assert.Same(_battle.EnemyBase, crowd.GetChara(-1, false));
        Assert.Same(e2, crowd.GetChara(2, false));
        Assert.Same(a1, crowd.GetChara(1, true));

        // A death leaves the unit's list and every opponent's queue; the other list stays.
        a0.attackQueue.AddRange([e1, _battle.EnemyBase]);
        a1.attackQueue.Add(e1);
        crowd.RemoveCharacter(e1);
        Assert.Equal([e0, e2], crowd.enemys);
        Assert.Equal([a0, a1], crowd.allies);
        Assert.Equal([_battle.EnemyBase], a0.attackQueue);
        Assert.Empty(a1.attackQueue);

        // A unit handed over with a change of side leaves its old list, and its old opponents let it go.
        e0.attackQueue.Add(a1);
        a1.isEnemy = true;
        crowd.AddCharacter(a1);
        Assert.Equal([a0], crowd.allies);
        Assert.Equal([e0, e2, a1], crowd.enemys);
        Assert.Empty(e0.attackQueue);
    }

    [Fact]
    public void Position_arrays_and_node_list_follow_list_order_and_belong_to_the_caller()
    {
        _battle.Load();
        var crowd = _battle.Crowd;
        var a0 = _battle.Spawn(false, new Vector3(1f, 0f, 1f));
        var a1 = _battle.Spawn(false, new Vector3(-1f, 0.5f, 2f));
        var e0 = _battle.Spawn(true, new Vector3(0f, 0f, 9f));

        var enemyPos = crowd.EnemyPos();
        var alliesPos = crowd.AlliesPos();
        var nodes = crowd.GetAlliesTransform();
        Assert.Equal([e0.Node.Position], enemyPos.ToArray());
        Assert.Equal([a0.Node.Position, a1.Node.Position], alliesPos.ToArray());
        Assert.Equal(2, nodes.Count);
        Assert.Same(a0.Node, nodes[0]);
        Assert.Same(a1.Node, nodes[1]);
        Assert.Equal((2, 1), _battle.LiveJobMemory());
        enemyPos.Dispose();
        alliesPos.Dispose();
        nodes.Dispose();
        Assert.Equal((0, 0), _battle.LiveJobMemory());
    }

    [Fact]
    public void Win_sends_allies_to_the_end_point_and_kills_the_enemies_one_second_later()
    {
        _battle.Load();
        var log = Watch();
        var allies = new[] { _battle.Spawn(false, new Vector3(-1f, 0f, 5f)), _battle.Spawn(false, new Vector3(1f, 0f, 5f)) };
        var enemies = Enumerable.Range(0, 3).Select(i => _battle.Spawn(true, new Vector3(i - 1f, 0f, 10f))).ToArray();
        int money = _battle.Manager.datas.money;

        _battle.EnemyBase.Attack(_battle.EnemyBase.hp);
        double won = _battle.Time;
        int steered = log.Count;
        Assert.Equal(GState.End, GManager.gState);
        Assert.All(allies, a => Assert.Equal(_battle.EnemyBase.nextTarget.Position, a.agent.Destination));

        _battle.StepUntil(won + 0.97);
        Assert.Equal(enemies, _battle.Crowd.enemys);
        Assert.All(enemies, e => Assert.True(e.SceneObject.ActiveSelf));
        _battle.StepUntil(won + 1.03);
        Assert.Empty(_battle.Crowd.enemys);
        Assert.All(enemies, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.Equal(money + (3 * _battle.Asset.characterData[0].money), _battle.Manager.datas.money);
        Assert.Equal(allies, _battle.Crowd.allies);
        Assert.Equal(steered, log.Count);
    }

    [Fact]
    public void Failure_kills_the_allies_at_half_a_second_and_the_late_ones_at_the_later_sweeps()
    {
        _battle.Load();
        var log = Watch();
        var allies = Enumerable.Range(0, 10).Select(i => _battle.Spawn(false, new Vector3((i % 5) - 2f, 0f, 1f + (i / 5)))).ToArray();
        var enemy = _battle.Spawn(true, new Vector3(0f, 0f, 2f));

        _battle.PlayerBase.Attack(_battle.PlayerBase.hp);
        double lost = _battle.Time;
        int steered = log.Count;
        Assert.Equal(_battle.PlayerBase.nextPos.Position, enemy.agent.Destination);

        _battle.StepUntil(lost + 0.47);
        Assert.Equal(10, _battle.Crowd.allies.Count);
        _battle.StepUntil(lost + 0.53);
        Assert.Empty(_battle.Crowd.allies);
        Assert.All(allies, a => Assert.False(a.SceneObject.ActiveSelf));

        _battle.StepUntil(lost + 0.7);
        var late = _battle.Spawn(false, new Vector3(0f, 0f, 1f));
        _battle.StepUntil(lost + 0.97);
        Assert.True(late.SceneObject.ActiveSelf);
        _battle.StepUntil(lost + 1.03);
        Assert.False(late.SceneObject.ActiveSelf);

        _battle.StepUntil(lost + 1.2);
        var later = _battle.Spawn(false, new Vector3(0f, 0f, 1f));
        _battle.StepUntil(lost + 1.53);
        Assert.False(later.SceneObject.ActiveSelf);
        Assert.Equal([enemy], _battle.Crowd.enemys);
        Assert.Equal(steered, log.Count);
        Assert.Empty(_battle.Errors());
    }
}
