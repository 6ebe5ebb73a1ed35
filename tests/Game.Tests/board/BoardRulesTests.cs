namespace Volley.Game.Tests;

public sealed class BoardRulesTests
{
    private readonly Scene _scene;

    public BoardRulesTests()
    {
        var world = new World();
        world.RegisterScene("Board", _ => { });
        _scene = world.LoadSceneNow("Board");
    }

    // A slot with its own marker child first; the cannon, when there is one, is the last child.
    private SceneNode Slot(int? level, bool held = false)
    {
        var slot = _scene.CreateObject("slot");
        _scene.CreateObject("marker", slot.Node);
        if (level is { } l)
        {
            var canon = _scene.CreateObject("canon", slot.Node).AddComponent<Canon>();
            canon.level = l;
            canon.selected = held;
        }
        return slot.Node;
    }

    private Canon Held(int level)
    {
        var canon = BoardRules.CanonOn(Slot(level))!;
        canon.selected = true;
        return canon;
    }

    [Theory]
    [InlineData(0, null, false, 6, true)]
    [InlineData(0, 0, false, 6, true)]
    [InlineData(2, 2, false, 6, true)]
    [InlineData(4, 4, false, 6, true)]
    [InlineData(5, 5, false, 6, false)]
    [InlineData(5, null, false, 6, true)]
    [InlineData(2, 2, false, 3, false)]
    [InlineData(1, 2, false, 6, false)]
    [InlineData(2, 1, false, 6, false)]
    [InlineData(0, 0, true, 6, false)]
    public void A_held_cannon_may_go_to_a_free_slot_or_onto_an_equal_free_cannon_below_the_top_level(
        int heldLevel, int? slotLevel, bool slotCannonHeld, int maxLevel, bool accepted)
    {
        var held = Held(heldLevel);
        var slot = Slot(slotLevel, slotCannonHeld);

        Assert.Equal(accepted, BoardRules.AcceptsDrop(slot, held, maxLevel));
        if (BoardRules.CanonOn(slot) is { } there)
            Assert.Equal(accepted, BoardRules.CanMerge(held, there, maxLevel));
    }

    [Fact]
    public void A_cannon_dropped_on_its_own_slot_does_not_merge_with_itself()
    {
        var slot = Slot(0);
        var held = BoardRules.CanonOn(slot)!;

        Assert.False(BoardRules.AcceptsDrop(slot, held, 6));
        held.selected = false;
        Assert.False(BoardRules.CanMerge(held, held, 6));
    }

    [Fact]
    public void The_cannon_on_a_slot_is_its_last_child()
    {
        Assert.Null(BoardRules.CanonOn(null));
        Assert.Null(BoardRules.CanonOn(_scene.CreateObject("bare").Node));
        Assert.Null(BoardRules.CanonOn(Slot(null)));
        var slot = Slot(3);
        _scene.CreateObject("decoration", slot);
        Assert.Null(BoardRules.CanonOn(slot));
    }
}
