namespace Volley.Game.Tests;

/// <summary>A press and release on a cannon with no pointer movement between them.</summary>
public sealed class CanonTapTests
{
    [Theory]
    [InlineData(true)] // the slot of the last drop holds an equal cannon
    [InlineData(false)] // the slot of the last drop is free again
    public void A_tap_on_a_cannon_leaves_it_on_its_slot_whatever_the_last_drop_was(bool lastSlotTaken)
    {
        using var b = new BoardScene();
        var moved = b.Place(1, 0);
        b.Drag(1, 5);
        Assert.Same(moved, b.CannonOn(5));
        if (!lastSlotTaken)
            b.Drag(5, 6);
        var tapped = b.Place(2, 0);

        b.Press(BoardScene.SlotPositions[2]);
        Assert.True(tapped.selected);
        b.Release(BoardScene.SlotPositions[2]);

        Assert.Same(tapped, b.CannonOn(2));
        Assert.Equal((0, b.Slots[2].Position), (tapped.level, tapped.Node.Position));
        Assert.Same(moved, b.CannonOn(lastSlotTaken ? 5 : 6));
        Assert.Equal(0, moved.level);
        Assert.Equal(2, b.Cannons);
    }
}
