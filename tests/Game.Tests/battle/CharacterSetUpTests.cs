using Volley.Engine.Physics;

namespace Volley.Game.Tests;

public sealed class CharacterSetUpTests : IDisposable
{
    private UnitScene _s = new();

    public void Dispose() => _s.Dispose();

    private void Rebuild(Action<Character>? author = null, Action<Pooling>? pool = null)
    {
        _s.Dispose();
        _s = new UnitScene(author, pool);
    }

    [Theory]
    [InlineData(true, 2f, 180f, "enemy")]
    [InlineData(false, 4f, 0f, "allies")]
    public void Set_gives_each_side_its_speed_facing_tag_target_and_list(bool isEnemy, float agentSpeed, float heading, string tag)
    {
        var unit = isEnemy ? _s.Enemy(new Vector3(0, 0, 10)) : _s.Ally(new Vector3(0, 0, 10));

        Assert.Equal(agentSpeed, unit.agent.Speed);
        Assert.Equal(heading, unit.Node.EulerAngles.Y, 3);
        Assert.Equal(tag, unit.SceneObject.Tag);
        var target = isEnemy ? UnitScene.PlayerBasePos : UnitScene.EnemyBasePos;
        Assert.Equal(target, unit.finalTarget.Position);
        Assert.Equal(target, unit.agent.Destination);
        Assert.False(unit.agent.IsStopped);
        Assert.True(unit.canMove);
        Assert.Equal((10, 3), (unit.hp, unit.damage));
        var (own, other) = isEnemy ? (_s.Crowd.enemys, _s.Crowd.allies) : (_s.Crowd.allies, _s.Crowd.enemys);
        Assert.Equal([unit], own);
        Assert.Empty(other);
    }

    [Fact]
    public void Set_places_at_the_spawn_node_plus_both_offsets_and_scales_the_unit_and_its_reach()
    {
        Rebuild(u =>
        {
            u.offset = new Vector3(1, 0, 0);
            u.eventSpawnOffset = new Vector3(0, 0, 2);
        });
        var unit = _s.Ally(new Vector3(0, 0, 5), level: 1);

        Assert.Equal(new Vector3(1, 0, 7), unit.Node.Position);
        Assert.Equal(new Vector3(1.5f), unit.Node.LocalScale);
        _s.Enemy(new Vector3(0, 0, 15));
        // Reach 0.4 × 1.5 = 0.6: just inside stops, exactly at it does not.
        unit.SetDestination(new Vector3(0, 0, 9), 0.6f, 0);
        Assert.False(unit.agent.IsStopped);
        unit.SetDestination(new Vector3(0, 0, 9), 0.59f, 0);
        Assert.True(unit.agent.IsStopped);
    }

    [Theory]
    // skin, mask, flash the mask: which slots get tinted, which one the hit flash animates.
    [InlineData(1, 2, false, 1)]
    [InlineData(1, 2, true, 2)]
    [InlineData(0, 0, false, 0)]
    [InlineData(0, 2, false, 0)]
    public void Set_tints_only_slots_from_one_on_and_the_flash_follows_the_chosen_slot(int skin, int mask, bool damageMask, int flashed)
    {
        Rebuild(u => (u.skinIndex, u.maskIndex, u.damageMask) = (skin, mask, damageMask));
        var enemy = _s.Enemy(new Vector3(0, 0, 10));
        var ally = _s.Ally(new Vector3(0, 0, 5));

        foreach (var (unit, color, maskColor) in new[] { (enemy, UnitScene.EnemyColor, UnitScene.EnemyMaskColor), (ally, UnitScene.AlliesColor, UnitScene.AlliesMaskColor) })
        {
            var m = unit.mesh;
            Assert.Equal(UnitScene.AuthoredColor, m.GetColor(0, "_Color"));
            Assert.Equal(UnitScene.AuthoredColor, m.GetColor(0, "_maskColor"));
            Assert.Equal(skin >= 1 ? color : UnitScene.AuthoredColor, m.GetColor(1, "_Color"));
            Assert.Equal(mask >= 1 ? maskColor : UnitScene.AuthoredColor, m.GetColor(2, "_maskColor"));
        }
        // Each unit tints its own colours; the authored materials stay as they are.
        Assert.All(_s.TemplateMaterials, m => Assert.Equal(UnitScene.AuthoredColor, m.MainColor));

        ally.ColorTween();
        _s.Step(3);
        for (int i = 0; i < ally.mesh.DrawMaterials.Count; i++)
            Assert.Equal(i == flashed, ally.mesh.GetColor(i, "_emmision") != UnitScene.BackColor);
    }

    [Fact]
    public void Pooled_units_of_one_look_draw_with_one_mesh_and_one_set_of_materials_and_flash_alone()
    {
        var mesh = Mesh.Create(MeshShape.Cube);
        Rebuild(u => u.filter.SharedMesh = mesh);
        var first = _s.Ally(new Vector3(0, 0, 5));
        var second = _s.Ally(new Vector3(1, 0, 5));
        var enemy = _s.Enemy(new Vector3(0, 0, 10));

        foreach (var unit in new[] { first, second, enemy })
        {
            Assert.Same(mesh, unit.filter.SharedMesh);
            Assert.Equal(_s.TemplateMaterials.Length, unit.mesh.DrawMaterials.Count);
            for (int i = 0; i < _s.TemplateMaterials.Length; i++)
                Assert.Same(_s.TemplateMaterials[i], unit.mesh.DrawMaterials[i]);
        }
        // The side's tint is the unit's own, over the same materials.
        Assert.Equal(UnitScene.AlliesColor, first.mesh.GetColor(1, "_Color"));
        Assert.Equal(UnitScene.EnemyColor, enemy.mesh.GetColor(1, "_Color"));

        first.ColorTween();
        _s.Step(3);
        Assert.NotEqual(UnitScene.BackColor, first.mesh.GetColor(1, "_emmision"));
        Assert.Equal(UnitScene.BackColor, second.mesh.GetColor(1, "_emmision"));
        Assert.Equal(UnitScene.BackColor, enemy.mesh.GetColor(1, "_emmision"));
        Assert.All(_s.TemplateMaterials, m => Assert.Equal(UnitScene.BackColor, m.GetColor("_emmision")));
    }

    [Fact]
    public void Three_overlapping_hit_flashes_run_to_their_end_past_death_and_leave_the_back_colour()
    {
        var unit = _s.Ally(new Vector3(0, 0, 5));
        var emission = () => unit.mesh.GetColor(1, "_emmision");
        unit.ColorTween();
        _s.Step(2);
        unit.ColorTween();
        _s.Step(2);
        unit.ColorTween();
        _s.Step(2);
        Assert.NotEqual(UnitScene.BackColor, emission());

        unit.Die();
        Assert.Equal(3, _s.World.Tweens.ActiveCount);
        _s.StepUntil(() => _s.World.Tweens.ActiveCount == 0, 1);
        Assert.Equal(UnitScene.BackColor, emission());
    }

    [Fact]
    public void A_cannon_ally_runs_out_along_its_facing_and_gets_its_destination_only_at_the_end()
    {
        var unit = _s.FireAlly();
        Assert.Equal(UnitScene.CannonPos, unit.Node.Position);
        Assert.False(unit.agent.HasDestination);
        Assert.True(unit.canMove);

        _s.StepReal(0.4);
        Assert.False(unit.agent.HasDestination);
        Assert.True(unit.Node.Position.Z > UnitScene.CannonPos.Z + 0.4f * 4f);
        _s.StepReal(0.1);
        Assert.Equal(UnitScene.EnemyBasePos, unit.agent.Destination);

        // The run-out spends runDuration going from the run speed 8 to the level speed 4.
        float travelled = unit.Node.Position.Z - UnitScene.CannonPos.Z;
        Assert.InRange(travelled, 0.5f * 4f, 0.5f * 8f);
    }

    [Fact]
    public void A_unit_that_dies_during_its_run_out_never_completes_it_and_a_reused_one_carries_no_old_destination()
    {
        var first = _s.Ally(new Vector3(0, 0, 5));
        first.Die();
        var unit = _s.FireAlly();
        Assert.Same(first, unit);
        Assert.False(unit.agent.HasDestination);
        Assert.True(unit.ani.IsOn);
        Assert.Equal(0, unit.ani.CurrentClip);

        _s.Step(5);
        unit.Die();
        var where = unit.Node.Position;
        _s.StepReal(1.0);
        Assert.Equal(where, unit.Node.Position);
        Assert.False(unit.agent.HasDestination);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void Multiply_sets_up_num_minus_one_copies_at_the_unit_and_locks_it_for_eventDelay(int num, int copies)
    {
        var gate = _s.Gate(CharacterEventType.Multiply, num);
        var unit = _s.Ally(new Vector3(0, 0, 5));
        _s.StepReal(0.4);
        Assert.True(unit.canEvent);

        unit.StartCharaEvent(gate);

        Assert.Equal(1 + copies, _s.Crowd.allies.Count);
        foreach (var copy in _s.Crowd.allies.Where(c => c != unit))
        {
            Assert.Equal(unit.Node.Position, copy.Node.Position);
            Assert.False(copy.isEnemy);
            Assert.Equal(UnitScene.EnemyBasePos, copy.agent.Destination);
            Assert.False(copy.canEvent);
        }
        Assert.False(unit.canEvent);
        _s.StepReal(0.28);
        Assert.False(unit.canEvent);
        _s.StepReal(0.04);
        Assert.True(unit.canEvent);
    }

    [Fact]
    public void A_copy_ignores_the_gate_that_made_it_and_takes_the_next_one_once_unlocked()
    {
        var first = _s.Gate(CharacterEventType.Multiply, 2);
        var next = _s.Gate(CharacterEventType.Multiply, 2);
        var unit = _s.Ally(new Vector3(0, 0, 5));
        _s.StepReal(0.4);
        unit.StartCharaEvent(first);
        var copy = _s.Crowd.allies[1];

        // Locked: even the next gate is ignored, and it is not remembered as the last gate.
        copy.StartCharaEvent(next);
        Assert.Equal(2, _s.Crowd.allies.Count);
        _s.StepReal(0.34);

        copy.StartCharaEvent(first);
        unit.StartCharaEvent(first);
        Assert.Equal(2, _s.Crowd.allies.Count);

        copy.StartCharaEvent(next);
        Assert.Equal(3, _s.Crowd.allies.Count);
    }

    [Fact]
    public void The_gate_lock_is_dropped_with_the_unit_and_stays_until_the_next_set_up()
    {
        var unit = _s.Ally(new Vector3(0, 0, 5));
        unit.SceneObject.SetActive(false);
        unit.SceneObject.SetActive(true);
        _s.StepReal(0.5);
        Assert.False(unit.canEvent);
    }

    [Fact]
    public void A_full_pool_that_hands_out_a_unit_in_play_to_the_other_side_moves_it_between_the_lists()
    {
        Rebuild(pool: p => p.max = 2);
        var ally = _s.Ally(new Vector3(0, 0, 5));
        var enemy = _s.Enemy(new Vector3(0, 0, 6));
        enemy.SetDestination(ally.Node.Position, 0.1f, 0);
        Assert.Equal([ally], enemy.attackQueue);

        // Both objects are in use: the pool hands out its first one again, now as an enemy.
        var taken = _s.Enemy(new Vector3(0, 0, 12));

        Assert.Same(ally, taken);
        Assert.Equal([enemy, ally], _s.Crowd.enemys);
        Assert.Empty(_s.Crowd.allies);
        Assert.Empty(enemy.attackQueue);
        Assert.Empty(ally.attackQueue);

        // The same side again: registered once, where it was.
        _s.Enemy(new Vector3(0, 0, 13));
        Assert.Equal([enemy, ally], _s.Crowd.enemys);
    }

    [Fact]
    public void Set_enables_the_collider_that_Die_disabled()
    {
        var unit = _s.Ally(new Vector3(0, 0, 5));
        var collider = unit.GetComponent<Collider>()!;
        unit.Die();
        Assert.False(collider.Enabled);
        Assert.Same(unit, _s.Ally(new Vector3(0, 0, 5)));
        Assert.True(collider.Enabled);
    }
}
