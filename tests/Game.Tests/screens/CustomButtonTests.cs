using Volley.Engine.Tweening;
using Volley.Engine.UI;
using static Volley.Game.Tests.ScreensScene;

namespace Volley.Game.Tests;

public sealed class CustomButtonTests
{
    private readonly World _world = NewWorld();
    private readonly CustomButton _button;
    private readonly UIImage _overlay;
    private readonly Vector2 _onButton;
    private readonly Vector2 _offButton = new(10f, 10f);
    private readonly float _restY;
    private int _clicks;

    public CustomButtonTests()
    {
        _world.RegisterScene("Level", _ => { });
        var canvas = AddCameraAndCanvas(_world.LoadSceneNow("Level"));
        var image = AddImage(canvas, "Button", new Vector2(200f, 80f));
        _overlay = AddImage(image.SceneObject, "Press", new Vector2(200f, 80f));
        _overlay.RaycastTarget = false;
        _overlay.Color = new Color(0f, 0f, 0f, 0f);
        _button = image.SceneObject.AddComponent<CustomButton>();
        (_button.moveY, _button.moveDuration, _button.ease, _button.fade, _button.fadeTarget) =
            (-10f, 0.1f, Ease.Linear, _overlay, 0.5f);
        _button.onClick.AddListener(() => _clicks++);
        _onButton = CentreOf(image);
        _restY = _button.Node.Position.Y;
        Step(_world);
    }

    private void Press(Vector2 at)
    {
        _world.Input.State.PointerDown(at);
        Step(_world);
    }

    private void Release(Vector2 at)
    {
        _world.Input.State.PointerUp(at);
        Step(_world);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_sinks_the_button_and_the_release_clicks_once_it_is_back_up(bool releaseOnButton)
    {
        Press(_onButton);
        Step(_world, 2);
        Assert.Equal(_restY - 10f, _button.Node.Position.Y, 4);
        Assert.Equal(0.5f, _overlay.Color.A, 4);

        if (!releaseOnButton)
        {
            _world.Input.State.MovePointer(_offButton);
            Step(_world);
        }
        // The release frame, then 0.1 s: the click lands on the second frame after it.
        Release(releaseOnButton ? _onButton : _offButton);
        Step(_world);
        Assert.Equal(0, _clicks);
        Step(_world);

        Assert.Equal(1, _clicks);
        Assert.Equal(_restY, _button.Node.Position.Y, 4);
        Assert.Equal(0f, _overlay.Color.A, 4);
        Step(_world, 10);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Two_quick_presses_click_twice()
    {
        Press(_onButton);
        Release(_onButton);
        Press(_onButton);
        Release(_onButton);
        Step(_world, 5);

        Assert.Equal(2, _clicks);
        Assert.Equal(_restY, _button.Node.Position.Y, 4);
    }

    [Theory]
    // Anchored to the top edge: a lower window moves it down.
    [InlineData(1f, 0f, 960, 540)]
    // On a canvas laid out for a reference height: the canvas scale moves it.
    [InlineData(0f, 960f, 960, 540)]
    [InlineData(0f, 960f, 540, 1400)]
    public void After_a_resize_a_press_returns_the_button_to_its_new_place_in_the_layout(float anchorY, float referenceHeight, int width, int height)
    {
        var world = NewWorld();
        world.RegisterScene("Level", _ => { });
        var canvas = AddCameraAndCanvas(world.LoadSceneNow("Level"));
        canvas.GetComponent<Canvas>()!.ReferenceHeight = referenceHeight;
        var image = AddImage(canvas, "Button", new Vector2(200f, 80f));
        var rect = image.Rect!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, anchorY);
        rect.AnchoredPosition = new Vector2(0f, anchorY > 0f ? -100f : 100f);
        var overlay = AddImage(image.SceneObject, "Press", new Vector2(200f, 80f));
        overlay.RaycastTarget = false;
        var button = image.SceneObject.AddComponent<CustomButton>();
        (button.moveY, button.moveDuration, button.ease, button.fade, button.fadeTarget) = (-10f, 0.1f, Ease.Linear, overlay, 0.5f);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The input step lays the canvas out for the screen each frame.
        world.Input.State.MovePointer(Vector2.Zero);
        Step(world);

        world.Screen.SetSize(width, height);
        Step(world);
        var laidOut = button.Node.Position;
        Assert.NotEqual(_restY, laidOut.Y);
        world.Input.State.PointerDown(CentreOf(image));
        Step(world, 3);
        Assert.Equal(laidOut.Y - 10f, button.Node.Position.Y, 3);
        world.Input.State.PointerUp(CentreOf(image));
        Step(world, 4);

        Assert.Equal(1, clicks);
        Assert.Equal(laidOut.X, button.Node.Position.X, 3);
        Assert.Equal(laidOut.Y, button.Node.Position.Y, 3);
        Assert.Equal(anchorY > 0f ? -100f : 100f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_press_elsewhere_does_nothing()
    {
        Press(_offButton);
        Release(_offButton);
        Step(_world, 5);

        Assert.Equal(0, _clicks);
        Assert.Equal(_restY, _button.Node.Position.Y);
    }
}
