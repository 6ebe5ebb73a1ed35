using Volley.Engine.UI;
using static Volley.Game.Tests.ScreensScene;

namespace Volley.Game.Tests;

public sealed class EndPanelTests
{
    private const float Duration = 1f;
    private readonly World _world = NewWorld();
    private readonly SceneObject _screen;
    private readonly UIImage _background;
    private readonly SceneNode _title;
    private readonly UIImage _buttonImage;
    private readonly Button _button;
    private int _clicks;

    public EndPanelTests()
    {
        _world.RegisterScene("Level", _ => { });
        var scene = _world.LoadSceneNow("Level");
        var canvas = AddCameraAndCanvas(scene);
        _screen = canvas.CreateChild("Screen");
        _screen.SetActive(false);
        _screen.AddComponent<UIRect>().Size = new Vector2(540f, 960f);
        _background = _screen.AddComponent<UIImage>();
        _background.Color = new Color(0f, 0f, 0f, 0f);
        _title = _screen.CreateChild("Title").Node;
        _title.LocalPosition = new Vector3(0f, 200f, 0f);
        _buttonImage = AddImage(_screen, "Button", new Vector2(200f, 80f), new Vector2(0f, -300f));
        _button = _buttonImage.SceneObject.AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
    }

    private ParticleEffect AddWin()
    {
        var confetti = _world.ActiveScene!.CreateObject("Confetti").AddComponent<ParticleEffect>();
        var win = _screen.AddComponent<WinPanel>();
        (win.text, win.button, win.duration, win.conteffi) = (_title, _buttonImage, Duration, confetti);
        return confetti;
    }

    private double Activate()
    {
        _screen.SetActive(true);
        return _world.Time.Time;
    }

    [Fact]
    public void Win_entrance_dims_plays_confetti_with_the_title_and_unlocks_the_button_at_its_end()
    {
        var confetti = AddWin();
        double t0 = Activate();
        Assert.False(_button.Interactable);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), _buttonImage.Color);
        Assert.Equal(Vector3.Zero, _title.LocalScale);

        StepTo(_world, t0, 0.05);
        Assert.Equal(0, confetti.PlayCount);
        StepTo(_world, t0, 0.1);
        Assert.Equal(1, confetti.PlayCount);
        Assert.Equal(0.4f, _background.Color.A);
        Assert.Equal(Vector3.Zero, _title.LocalScale);

        StepTo(_world, t0, 1.05);
        Assert.NotEqual(Vector3.One, _title.LocalScale);
        StepTo(_world, t0, 1.1);
        Assert.Equal(Vector3.One, _title.LocalScale);
        Assert.Equal(0f, _buttonImage.Color.A);

        StepTo(_world, t0, 1.3);
        Assert.False(_button.Interactable);
        Assert.InRange(_buttonImage.Color.A, 0.01f, 0.99f);
        StepTo(_world, t0, 1.35);
        Assert.True(_button.Interactable);
        Assert.Equal(1f, _buttonImage.Color.A);
        Assert.Equal(1, confetti.PlayCount);
    }

    [Fact]
    public void Fail_entrance_lifts_the_title_then_drops_it_back_to_its_place_and_fades_the_button_in()
    {
        var fail = _screen.AddComponent<FailedPanel>();
        (fail.text, fail.button, fail.duration) = (_title, _buttonImage, Duration);
        double t0 = Activate();
        Assert.Equal(0f, _buttonImage.Color.A);

        Step(_world);
        Assert.Equal(1000f, _title.LocalPosition.Y);
        StepTo(_world, t0, 0.1);
        Assert.Equal(0.4f, _background.Color.A);

        StepTo(_world, t0, 1.05);
        Assert.NotEqual(200f, _title.LocalPosition.Y);
        StepTo(_world, t0, 1.1);
        Assert.Equal(200f, _title.LocalPosition.Y);

        StepTo(_world, t0, 1.3);
        Assert.InRange(_buttonImage.Color.A, 0.01f, 0.99f);
        StepTo(_world, t0, 1.35);
        Assert.Equal(1f, _buttonImage.Color.A);
        Assert.True(_button.Interactable);
    }

    [Theory]
    [InlineData(true, 0.5, 0)]
    [InlineData(true, 1.4, 1)]
    [InlineData(false, 0.2, 1)]
    public void A_press_during_the_entrance_clicks_only_on_the_fail_screen(bool win, double at, int expectedClicks)
    {
        if (win)
        {
            AddWin();
        }
        else
        {
            var fail = _screen.AddComponent<FailedPanel>();
            (fail.text, fail.button, fail.duration) = (_title, _buttonImage, Duration);
        }
        double t0 = Activate();
        StepTo(_world, t0, at);

        Click(_world, CentreOf(_buttonImage));

        Assert.Equal(expectedClicks, _clicks);
    }
}
