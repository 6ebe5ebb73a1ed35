using Volley.Game.Bots;

namespace Volley.Game.Tests.Bots;

public class BoardMovesTests
{
    private readonly Scene _scene;

    public BoardMovesTests()
    {
        var world = new World();
        world.RegisterScene("Board", _ => { });
        _scene = world.LoadSceneNow("Board");
    }

    // One slot per entry: null is a free slot, else "level", "level front" or "level held".
    private SceneNode[] Board(params string?[] slots)
    {
        var nodes = new SceneNode[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = _scene.CreateObject($"slot {i}");
            // A slot's own child comes first; a cannon stands on it as the last child.
            _scene.CreateObject("marker", slot.Node);
            nodes[i] = slot.Node;
            if (slots[i] is not { } text)
                continue;
            var parts = text.Split(' ');
            var canon = _scene.CreateObject($"canon {i}", slot.Node).AddComponent<Canon>();
            canon.level = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            canon.isFront = parts.Contains("front");
            canon.selected = parts.Contains("held");
        }
        return nodes;
    }

    [Theory]
    [InlineData(new[] { "0", "1", "0" }, 6, 0, 2)]
    [InlineData(new[] { "1", "1", "0", null, "0" }, 6, 2, 4)]
    [InlineData(new[] { "0 front", "0" }, 6, 1, 0)]
    [InlineData(new[] { "0", "0 front" }, 6, 0, 1)]
    [InlineData(new[] { "0 held", "0", "0" }, 6, 1, 2)]
    [InlineData(new[] { "4", "4" }, 6, 0, 1)]
    public void The_lowest_pair_of_equal_cannons_is_found_with_a_carriable_one_carried(string?[] slots, int maxLevel, int heldSlot, int targetSlot)
    {
        var board = Board(slots);
        Assert.True(BoardMoves.TryFindMerge(board, maxLevel, out var held, out var target));
        Assert.Same(BoardMoves.CanonOn(board[heldSlot]), held);
        Assert.Same(BoardMoves.CanonOn(board[targetSlot]), target);
    }

    // The board's slot columns run across the lane; the middle is x = 0, the field lies toward +z.
    [Theory]
    [InlineData(new[] { null, "0", null, "0" }, new[] { -3.3f, -1.1f, 1.1f, 3.3f }, new[] { 0f, 0f, 0f, 0f }, 3, 1)]
    [InlineData(new[] { "0", "0", "0", null }, new[] { -3.3f, -1.1f, 1.1f, 3.3f }, new[] { 0f, 0f, 0f, 0f }, 0, 1)]
    [InlineData(new[] { "0", "0" }, new[] { 1.1f, -1.1f }, new[] { -9.2f, -6.8f }, 0, 1)]
    [InlineData(new[] { "1", "1", "0", "0" }, new[] { -1.1f, 1.1f, -3.3f, 3.3f }, new[] { 0f, 0f, 0f, 0f }, 3, 2)]
    [InlineData(new[] { "0", "0 front" }, new[] { -3.3f, -1.1f }, new[] { 0f, 0f }, 0, 1)]
    [InlineData(new[] { "0 front", "0" }, new[] { -3.3f, -1.1f }, new[] { 0f, 0f }, 1, 0)]
    [InlineData(new[] { "0", "0 held", "0" }, new[] { -3.3f, -1.1f, 2.2f }, new[] { 0f, 0f, 0f }, 0, 2)]
    public void A_careful_merge_carries_the_outermost_cannon_onto_the_one_nearest_the_middle(string?[] slots, float[] xs, float[] zs, int heldSlot, int targetSlot)
    {
        var board = Board(slots);
        for (int i = 0; i < board.Length; i++)
            board[i].Position = new Vector3(xs[i], 0f, zs[i]);

        Assert.True(BoardMoves.TryFindCentredMerge(board, 6, out var held, out var target));
        Assert.Same(BoardMoves.CanonOn(board[heldSlot]), held);
        Assert.Same(BoardMoves.CanonOn(board[targetSlot]), target);
    }

    [Theory]
    [InlineData(new[] { "5", "5" }, 6)]
    [InlineData(new[] { "0", "1", "2" }, 6)]
    [InlineData(new[] { "0 front", "0 front" }, 6)]
    [InlineData(new[] { "0 held", "0" }, 6)]
    [InlineData(new string?[] { null, null }, 6)]
    public void No_merge_is_offered_at_the_top_level_between_unequal_front_or_held_cannons(string?[] slots, int maxLevel)
    {
        Assert.False(BoardMoves.TryFindMerge(Board(slots), maxLevel, out _, out _));
        Assert.False(BoardMoves.TryFindCentredMerge(Board(slots), maxLevel, out _, out _));
    }

    [Fact]
    public void A_slot_is_free_when_no_cannon_stands_on_it()
    {
        Assert.True(BoardMoves.HasFreeSlot(Board("0", null)));
        Assert.False(BoardMoves.HasFreeSlot(Board("0", "3")));
        Assert.Null(BoardMoves.CanonOn(Board(new string?[] { null })[0]));
    }

    [Theory]
    [InlineData(1, 2, 6)]
    [InlineData(5, 5, 6)]
    public void A_drop_that_may_not_merge_changes_nothing(int heldLevel, int targetLevel, int maxLevel)
    {
        var board = Board(heldLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), targetLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var held = BoardMoves.CanonOn(board[0])!;
        var target = BoardMoves.CanonOn(board[1])!;

        Assert.False(BoardMoves.Merge(held, target, board[1], maxLevel));
        Assert.True(held.SceneObject.ActiveSelf && target.SceneObject.ActiveSelf);
        Assert.Same(board[0], held.Node.Parent);
        Assert.Same(board[1], target.Node.Parent);
    }
}
