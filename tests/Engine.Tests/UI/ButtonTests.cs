/*
 * Drives a Button with simulated pointer input and counts its OnClick calls. Make builds a 200 by
 * 100 button in the lower-left corner and a background receiver whose journal shows whether any
 * press got past the button. Down, Move, Up and Click each step one frame, so a press can last
 * several frames or fit into one.
 */
using Volley.Engine.UI;

namespace Volley.Engine.Tests.UI;

public class ButtonTests
{
    private static (UiFixture Fixture, Button Button, List<string> Board) Make()
    {
        Button button = null!;
        var board = new List<string>();
        var f = UiFixture.Build(u =>
        {
            var obj = u.Box("Button", 0, 0, 200, 100);
            button = obj.AddComponent<Button>();
            var background = u.Scene.CreateObject("Board");
            u.Recorder(background, board);
            u.World.Input.BackgroundReceiver = background;
        });
        return (f, button, board);
    }

    [Fact]
    public void ClicksOnlyWhenReleasedOverItWhileInteractable()
    {
        var (f, button, board) = Make();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Down(50, 50);
        Assert.True(button.IsPressed);
        f.Up(60, 40);
        Assert.Equal(1, clicks);

        f.Down(50, 50);
        f.Move(500, 500);
        // (500, 500) lies outside the button, so the release there must not count.
        f.Up(500, 500);
        Assert.Equal(1, clicks);

        // Slid off and back on before the release still counts.
        f.Down(50, 50);
        f.Move(500, 500);
        f.Up(150, 50);
        Assert.Equal(2, clicks);

        button.Interactable = false;
        f.Click(50, 50);
        Assert.Equal(2, clicks);
        // The button takes presses even while it is not interactable; otherwise the last click
        // would have reached the background's journal.
        Assert.Empty(board);

        // Made clickable during the press: the press did not count.
        f.Down(50, 50);
        button.Interactable = true;
        f.Up(50, 50);
        Assert.Equal(2, clicks);

        // Made unclickable during the press: no click either.
        f.Down(50, 50);
        button.Interactable = false;
        f.Up(50, 50);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void PressAndReleaseWithinOneFrameIsAClick()
    {
        var (f, button, _) = Make();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Click(10, 10);
        f.Click(10, 10);
        Assert.Equal(2, clicks);
    }
}
