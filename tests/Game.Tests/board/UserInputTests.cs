using Volley.Engine.Animation;

namespace Volley.Game.Tests;

public sealed class UserInputTests
{
    private static bool Resting(Canon canon) =>
        canon.Node.GetChild(canon.level + 1).SceneObject.GetComponent<Animator>()!.GetBool(CanonChild.StopParameter);

    [Fact]
    public void A_held_cannon_pauses_follows_the_pointer_over_the_ground_and_lands_on_a_free_slot()
    {
        using var b = new BoardScene();
        var canon = b.Place(0, 0);

        b.Press(BoardScene.SlotPositions[0]);
        Assert.True(canon.selected);
        Assert.True(Resting(canon));

        b.MoveTo(BoardScene.OpenGround);
        AssertNear(new Vector3(0, -0.4f, 7), canon.Node.Position);
        Assert.Same(b.Slots[0], canon.Node.Parent); // still on its slot while held

        b.MoveTo(BoardScene.SlotPositions[5]);
        b.Release(BoardScene.SlotPositions[5]);
        Assert.Same(canon, b.CannonOn(5));
        Assert.Null(b.CannonOn(0));
        Assert.Equal(b.Slots[5].Position, canon.Node.Position);
        Assert.False(canon.selected);
        Assert.False(Resting(canon));
    }

    [Theory]
    [InlineData("own slot")]
    [InlineData("open ground")]
    public void A_cannon_dropped_on_its_own_slot_or_off_the_slots_goes_back(string where)
    {
        using var b = new BoardScene();
        var canon = b.Place(3, 0);
        var drop = where == "own slot" ? BoardScene.SlotPositions[3] + new Vector3(0.6f, 0, 0.6f) : BoardScene.OpenGround;

        b.Drag(BoardScene.SlotPositions[3], drop);

        Assert.Same(canon, b.CannonOn(3));
        Assert.Equal(b.Slots[3].Position, canon.Node.Position);
        Assert.Equal(1, b.Cannons);
        Assert.False(canon.selected);
        Assert.False(Resting(canon));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(4, 4, true)]
    [InlineData(5, 5, false)] // top level
    [InlineData(1, 2, false)]
    [InlineData(3, 2, false)]
    public void Equal_cannons_below_the_top_level_merge_on_the_target_slot(int heldLevel, int targetLevel, bool merges)
    {
        using var b = new BoardScene();
        var held = b.Place(1, heldLevel);
        var target = b.Place(6, targetLevel);

        b.Drag(1, 6);

        var onTarget = b.CannonOn(6)!;
        var onHeldSlot = b.CannonOn(1);
        if (merges)
        {
            Assert.Equal(targetLevel + 1, onTarget.level);
            Assert.Null(onHeldSlot);
            Assert.Equal(1, b.Pools.canonPooling.pool.Count(o => o.ActiveInScene));
            Assert.False(Resting(onTarget));
        }
        else
        {
            Assert.Same(target, onTarget);
            Assert.Equal(targetLevel, target.level);
            Assert.Same(held, onHeldSlot);
            Assert.Equal((heldLevel, b.Slots[1].Position), (held.level, held.Node.Position));
            Assert.Equal(2, b.Pools.canonPooling.pool.Count(o => o.ActiveInScene));
        }
        Assert.All(b.Pools.canonPooling.pool, o => Assert.False(o.GetComponent<Canon>()!.selected));
    }

    [Theory]
    [InlineData("front cannon")]
    [InlineData("free slot")]
    public void A_press_on_a_front_cannon_or_on_no_cannon_picks_nothing_up(string pressed)
    {
        using var b = new BoardScene();
        var bystander = b.Place(4, 0);
        Canon? front = null;
        if (pressed == "front cannon")
        {
            front = b.Place(0, 0);
            front.isFront = true;
        }

        b.Press(BoardScene.SlotPositions[0]);
        Assert.False(front?.selected ?? false);
        Assert.False(front != null && Resting(front));
        b.MoveTo(BoardScene.SlotPositions[4]);
        b.Release(BoardScene.SlotPositions[4]);

        Assert.Same(front, b.CannonOn(0));
        Assert.Same(bystander, b.CannonOn(4));
        Assert.Equal(0, bystander.level);
        Assert.DoesNotContain(b.Log.Entries, e => e.Message.Contains("(UserInput)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_board_still_takes_drops_and_merges_after_the_level_has_ended()
    {
        using var b = new BoardScene();
        b.Place(2, 1);
        b.Place(7, 1);
        b.Manager.GameWin();

        b.Drag(2, 7);
        Assert.Equal(2, b.CannonOn(7)!.level);
        Assert.Null(b.CannonOn(2));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
