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
