namespace Volley.Game.Tests;

/// <summary>What one swing of the attack routine does to the attacker and to whoever it hits.</summary>
public sealed class CharacterSwingTests : IDisposable
{
    private readonly UnitScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_first_target_that_left_the_field_without_dying_is_skipped_for_the_next_in_the_queue()
    {
        var gone = _s.Enemy(new Vector3(0, 0, 8));
        var next = _s.Enemy(new Vector3(1, 0, 8.9f));
        var ally = _s.Ally(new Vector3(0, 0, 7.9f));
        ally.rotateLerp = 1f;
        next.agent.IsStopped = true;
        ally.SetDestination(gone.Node.Position, 0.1f, 0);
        ally.SetDestination(next.Node.Position, 0.2f, 1);
        int goneHp = gone.hp;

        // Taken off the field without its death (as a pool or a scene change does): still queued.
        _s.StepReal(0.5);
        gone.SceneObject.SetActive(false);
        Assert.Equal([gone, next], ally.attackQueue);
        Assert.Equal(goneHp - ally.damage, gone.hp);

        _s.StepReal(1.0);
        Assert.Equal(10 - ally.damage, next.hp);
        Assert.Equal([next], ally.attackQueue);
        Assert.True(ally.agent.IsStopped);
        // The swing turned the unit toward the one it hits, not toward the one that left.
        Assert.Equal(45f, ally.Node.EulerAngles.Y, 2);
    }

    [Fact]
    public void An_opponent_standing_right_on_the_unit_is_attacked_and_facing_it_leaves_the_angles_finite()
    {
        var ally = _s.Ally(new Vector3(0, 0, 8));
        var opponent = _s.Enemy(new Vector3(0, 0, 8));
        ally.Node.EulerAngles = new Vector3(0f, 30f, 0f);
        ally.rotateLerp = 0.5f;

        ally.SetDestination(opponent.Node.Position, 0f, 0);

        Assert.Equal([opponent], ally.attackQueue);
        Assert.True(ally.agent.IsStopped);
        var e = ally.Node.EulerAngles;
        Assert.True(float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.Z), $"angles {e}");
        Assert.Equal(15f, e.Y, 2);
    }

    [Theory]
    // direction (any length) → degrees from forward, positive toward +x
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(3f, 0f, 0f, 90f)]
    [InlineData(-2f, 7f, 0f, -90f)]
    [InlineData(0f, 0f, -2f, 180f)] // x = 0 counts as the positive side
    [InlineData(-4f, 0f, 4f, -45f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_heading_of_a_direction_is_measured_from_forward_whatever_its_length(float x, float y, float z, float degrees)
    {
        Assert.Equal(degrees, Character.SignedAngleFromForward(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void A_hit_flashes_the_target_and_the_flash_goes_back_to_the_back_colour()
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 8));
        var emission = () => enemy.mesh.GetColor(1, "_emmision");
        Assert.Equal(UnitScene.BackColor, emission());

        enemy.Attack(damage: 1);
        Assert.Equal(1, _s.World.Tweens.ActiveCount);
        _s.Step(2);
        Assert.NotEqual(UnitScene.BackColor, emission());

        _s.StepUntil(() => _s.World.Tweens.ActiveCount == 0, 2);
        Assert.Equal(UnitScene.BackColor, emission());
        Assert.Equal(9, enemy.hp);
    }

    [Theory]
    // tilt about x and z before the swing, rotateLerp → tilt after it
    [InlineData(20f, 10f, 0.25f, 15f, 7.5f)]
    [InlineData(20f, -10f, 1f, 0f, 0f)]
    [InlineData(-30f, 40f, 0.5f, 165f, 20f)] // read back as 330°: plain numbers, no wrapping
    public void Each_swing_levels_a_tilted_unit_by_the_same_fraction_as_it_turns(float x, float z, float lerp, float xAfter, float zAfter)
    {
        var enemy = _s.Enemy(new Vector3(0, 0, 15));
        var ally = _s.Ally(new Vector3(0, 0, 5));
        ally.rotateLerp = lerp;
        ally.Node.EulerAngles = new Vector3(x, 0f, z);

        ally.SetDestination(enemy.Node.Position, 0.1f, 0);

        var e = ally.Node.EulerAngles;
        Assert.Equal(xAfter, Signed(e.X), 2);
        Assert.Equal(zAfter, Signed(e.Z), 2);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
