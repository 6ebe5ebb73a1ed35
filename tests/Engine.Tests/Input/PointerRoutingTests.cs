using System.Numerics;
using Volley.Engine.Input;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tests.UI;
using Volley.Engine.UI;

namespace Volley.Engine.Tests.Input;

public class PointerRoutingTests
{
    [Fact]
    public void TopmostElementGetsThePress()
    {
        var journal = new List<string>();
        var f = UiFixture.Build(u =>
        {
            var p = u.Box("P", 0, 0, 400, 400);
            u.Recorder(p, journal);
            u.Recorder(u.Box("C", 100, 100, 100, 100, p), journal);
            u.Recorder(u.Box("S", 250, 250, 300, 300), journal);
            u.Recorder(u.Box("Low", 600, 600, 300, 300), journal);
            // Sort order beats creation order both ways.
            var top = u.NewCanvas("Top", 5);
            u.Recorder(u.Box("High", 650, 650, 100, 100, top.SceneObject), journal);
            var under = u.NewCanvas("Under", -1);
            u.Recorder(u.Box("Beneath", 600, 600, 300, 300, under.SceneObject), journal);
        });
        // Equal sort orders: the canvas activated later is on top.
        var late = f.NewCanvas("Late", 5);
        f.Recorder(f.Box("Later", 0, 1500, 100, 100, late.SceneObject), journal);
        f.Recorder(f.Box("Earlier", 0, 1500, 100, 100, f.Scene.Find("Top")!), journal);

        foreach (var (x, y) in new[] { (150f, 150f), (300f, 300f), (50f, 50f), (700f, 700f), (620f, 620f), (50f, 1550f) })
            f.Click(x, y);

        Assert.Equal(
        [
            "C down 150,150", "C up 150,150",
            "S down 300,300", "S up 300,300",
            "P down 50,50", "P up 50,50",
            "High down 700,700", "High up 700,700",
            "Low down 620,620", "Low up 620,620",
            "Later down 50,1550", "Later up 50,1550",
        ], journal);
    }

    [Fact]
    public void UiWithoutHandlersBlocksTheBoardAndHandlersAboveTheHitGraphicTakeIt()
    {
        var journal = new List<string>();
        SceneObject board = null!, ghost = null!, hidden = null!;
        var f = UiFixture.Build(u =>
        {
            board = u.Scene.CreateObject("Board");
            u.Recorder(board, journal);
            u.World.Input.BackgroundReceiver = board;
            u.Box("Plain", 0, 0, 200, 200);
            var button = u.Box("Button", 300, 0, 200, 200);
            button.GetComponent<UIImage>()!.RaycastTarget = false;
            u.Recorder(button, journal);
            u.Box("Label", 50, 50, 100, 100, button);
            ghost = u.Box("Ghost", 600, 0, 200, 200);
            ghost.GetComponent<UIImage>()!.RaycastTarget = false;
            hidden = u.Box("Hidden", 600, 300, 200, 200);
        });
        hidden.GetComponent<UIImage>()!.Enabled = false;

        f.Click(100, 100);
        f.Click(400, 100);
        f.Click(320, 20);
        f.Click(700, 100);
        f.Click(700, 400);
        f.Click(900, 1900);

        Assert.Equal(
        [
            "Button down 400,100", "Button up 400,100",
            "Board down 320,20", "Board up 320,20",
            "Board down 700,100", "Board up 700,100",
            "Board down 700,400", "Board up 700,400",
            "Board down 900,1900", "Board up 900,1900",
        ], journal);
        Assert.Null(f.World.Input.FindReceiver(new Vector2(100, 100), out bool overUI));
        Assert.True(overUI);
    }

    [Fact]
    public void DragStepsAndTheReleaseGoToWhatGotThePressWhereverThePointerIs()
    {
        var journal = new List<string>();
        PointerRecorder a = null!;
        SceneObject board = null!;
        var f = UiFixture.Build(u =>
        {
            a = u.Recorder(u.Box("A", 0, 0, 100, 100), journal);
            u.Recorder(u.Box("B", 200, 0, 100, 100), journal);
            board = u.Scene.CreateObject("Board");
            u.Recorder(board, journal);
            u.World.Input.BackgroundReceiver = board;
        });

        f.Down(50, 50);
        f.Step();
        f.Move(250, 50);
        f.Move(250, 50);
        f.Move(600, 900);
        f.Up(610, 905);

        Assert.Equal(
        [
            "A down 50,50", "A drag 250,50", "A drag 600,900", "A drag 610,905", "A up 610,905",
        ], journal);
        var drag = a.Received[1];
        Assert.Equal(new Vector2(200, 0), drag.Delta);
        Assert.Equal(new Vector2(50, 50), drag.PressPosition);
        Assert.Equal("B", drag.ObjectUnderPointer!.Name);
        Assert.Equal(new Vector2(350, 850), a.Received[2].Delta);
        Assert.Same(board, a.Received[4].ObjectUnderPointer);
        Assert.Null(f.World.Input.CapturingObject);

        // The board's own press is dragged and released the same way.
        journal.Clear();
        f.Down(800, 800);
        f.Move(50, 50);
        f.Up(50, 50);
        Assert.Equal(["Board down 800,800", "Board drag 50,50", "Board up 50,50"], journal);
    }

    [Fact]
    public void PointerStateIsTheFramesView()
    {
        var f = UiFixture.Build();
        f.Down(10, 20);
        Assert.True(f.World.Input.IsPrimaryDown);
        Assert.True(f.World.Input.WasPrimaryPressed);
        f.Move(15, 20);
        Assert.Equal(new Vector2(15, 20), f.World.Input.PointerPosition);
        Assert.Equal(new Vector2(5, 0), f.World.Input.PointerDelta);
        Assert.False(f.World.Input.WasPrimaryPressed);
        f.Up(15, 20);
        Assert.False(f.World.Input.IsPrimaryDown);
        Assert.True(f.World.Input.WasPrimaryReleased);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var journal = new List<string>();
        var f = UiFixture.Build(u =>
        {
            var box = u.Box("Box", 0, 0, 100, 100);
            box.AddComponent<ThrowingHandler>();
            u.Recorder(box, journal);
        });
        f.Click(50, 50);
        Assert.Equal(["Box down 50,50", "Box up 50,50"], journal);
        Assert.Equal(2, f.World.Log.ErrorCount);
    }

    [Fact]
    public void UnloadingTheSceneDropsTheCaptureAndAHeldButtonIsNoNewPress()
    {
        var journal = new List<string>();
        var world = new World();
        world.Screen.SetSize(1000, 2000);
        world.RegisterScene("Level", scene =>
        {
            var board = scene.CreateObject("Board");
            board.AddComponent<PointerRecorder>().Journal = journal;
            world.Input.BackgroundReceiver = board;
        });
        world.LoadSceneNow("Level");
        var old = world.Input.BackgroundReceiver;

        world.Input.State.PointerDown(new Vector2(5, 5));
        world.Step(TestScenes.Dt);
        world.LoadScene("");
        world.Step(TestScenes.Dt);
        Assert.Null(world.Input.CapturingObject);
        Assert.NotSame(old, world.Input.BackgroundReceiver);

        world.Input.State.MovePointer(new Vector2(50, 50));
        world.Step(TestScenes.Dt);
        world.Input.State.PointerUp(new Vector2(50, 50));
        world.Step(TestScenes.Dt);
        world.Input.State.PointerDown(new Vector2(60, 60));
        world.Step(TestScenes.Dt);

        Assert.Equal(["Board down 5,5", "Board down 60,60"], journal);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    private sealed class ThrowingHandler : Component, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("down");

        public void OnPointerUp(PointerEvent e) => throw new InvalidOperationException("up");
    }
}
