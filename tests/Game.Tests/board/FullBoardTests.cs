using Volley.Engine.Diagnostics;

namespace Volley.Game.Tests;

public sealed class FullBoardTests
{
    [Fact]
    public void The_first_cannon_of_a_level_on_a_full_board_is_left_out_with_a_warning()
    {
        using var b = new BoardScene();
        for (int slot = 0; slot < BoardScene.SlotPositions.Length; slot++)
            b.Place(slot, 0);
        int pooled = b.Pools.canonPooling.pool.Count;

        b.Board.ST();

        Assert.Equal(BoardScene.SlotPositions.Length, b.Cannons);
        Assert.Equal(pooled, b.Pools.canonPooling.pool.Count);
        var warning = Assert.Single(b.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("No free slot on the board", warning.Message, StringComparison.Ordinal);
    }
}
