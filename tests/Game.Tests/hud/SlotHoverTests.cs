using Volley.Game.Hud;

namespace Volley.Game.Tests.Hud;

public class SlotHoverTests
{
    [Fact]
    public void Only_the_valid_slot_under_the_held_cannon_is_marked_apart_and_nothing_once_it_is_dropped()
    {
        using var b = new BoardScene();
        var lights = b.Board.SceneObject.AddComponent<SlotHighlight>();
        lights.slots = b.Slots;
        lights.maxLevel = BoardScene.Levels;
        lights.input = b.Input;
        b.Place(0, 0);
        b.Place(2, 1); // another level: lit never, marked never
        b.Place(3, 0); // the same level: a merge
        b.Step();
        Assert.Equal(-1, lights.Hovered);

        b.Press(BoardScene.SlotPositions[0]);
        b.MoveTo(BoardScene.SlotPositions[5]);
        b.Step();
        Assert.Equal(5, lights.Hovered);
        Assert.True(lights.Lit[5] && lights.Lit[6]);

        b.MoveTo(BoardScene.SlotPositions[3]);
        b.Step();
        Assert.Equal(3, lights.Hovered);

        foreach (var off in new[] { BoardScene.SlotPositions[2], BoardScene.SlotPositions[0], BoardScene.OpenGround })
        {
            b.MoveTo(off);
            b.Step();
            Assert.Equal(-1, lights.Hovered);
        }

        b.MoveTo(BoardScene.SlotPositions[6]);
        b.Release(BoardScene.SlotPositions[6]);
        b.Step();
        Assert.Equal(-1, lights.Hovered);
        Assert.DoesNotContain(true, lights.Lit);
    }
}
