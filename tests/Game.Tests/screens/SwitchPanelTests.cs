using GM.SceneSwitch;
using Volley.Engine.Tweening;
using Volley.Engine.UI;
using static Volley.Game.Tests.ScreensScene;

namespace Volley.Game.Tests;

public sealed class SwitchPanelTests : IDisposable
{
    private const float Duration = 0.5f;
    private readonly World _world;
    private readonly List<Scene> _loads = new();
    private string _kind = nameof(HorizontalSwitch);

    public SwitchPanelTests()
    {
        _world = NewWorld(1080, 1921);
        _world.RegisterScene("Level", BuildScene);
        _world.RegisterScene("Menu", BuildScene);
        _world.SceneLoaded += _loads.Add;
    }

    public void Dispose() => SwitchPanel.instance = null!;

    public static TheoryData<string> Kinds =>
        new() { nameof(HorizontalSwitch), nameof(VerticalSwitch), nameof(NormalFade), nameof(SpriteFade) };

    private void BuildScene(Scene scene)
    {
        var canvas = AddCameraAndCanvas(scene);
        var obj = canvas.CreateChild("Switch");
        obj.AddComponent<UIRect>();
        obj.AddComponent<UIImage>().Color = Color.Black;
        switch (_kind)
        {
            case nameof(HorizontalSwitch):
                var h = obj.AddComponent<HorizontalSwitch>();
                (h.duration, h.easeIn, h.easeOut) = (Duration, Ease.InQuad, Ease.OutQuad);
                break;
            case nameof(VerticalSwitch):
                var v = obj.AddComponent<VerticalSwitch>();
                (v.duration, v.easeIn, v.easeOut) = (Duration, Ease.InQuad, Ease.OutQuad);
                break;
            case nameof(NormalFade):
                var f = obj.AddComponent<NormalFade>();
                (f.duration, f.easeIn, f.easeOut) = (Duration, Ease.InQuad, Ease.OutQuad);
                break;
            case nameof(SpriteFade):
                var s = obj.AddComponent<SpriteFade>();
                (s.duration, s.easeIn, s.easeOut) = (Duration, Ease.InQuad, Ease.OutQuad);
                s.sprite = new Sprite("Star", SpriteShape.Circle);
                s.black = AddImage(obj, "Opening", new Vector2(10f));
                s.black.WritesStencil = true;
                var backObject = obj.CreateChild("Cover");
                backObject.AddComponent<UIRect>();
                s.back = backObject.AddComponent<SpriteMask>();
                break;
        }
    }

    private Scene Load(string kind, string name = "Level")
    {
        _kind = kind;
        var scene = _world.LoadSceneNow(name);
        _loads.Clear();
        return scene;
    }

    /// <summary>How far the cover is shut: 1 covered, 0 open (the variant's animated value, normalised).</summary>
    private static float Closed(SwitchPanel panel) => panel switch
    {
        HorizontalSwitch h => h.rect.Size.Y / h.init.Y,
        VerticalSwitch v => v.rect.Size.X / v.init.X,
        NormalFade f => f.GetComponent<UIImage>()!.Color.A,
        SpriteFade s => 1f - s.rect.Size.X / s.maxSize,
        _ => throw new ArgumentOutOfRangeException(nameof(panel)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_load_starts_covered_and_uncovers_over_the_duration_then_hides_the_panel(string kind)
    {
        Load(kind);
        var panel = SwitchPanel.instance;
        Assert.Equal(kind, panel.GetType().Name);
        Assert.True(panel.SceneObject.ActiveSelf);
        // SpriteFade opens from a 1 × 1 opening, the others from fully covered.
        Assert.Equal(1f, Closed(panel), 3);

        StepTo(_world, 0, Duration - Dt);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.InRange(Closed(panel), 0.0001f, 0.9999f);

        Step(_world);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, Closed(panel), 6);
    }

    [Theory]
    [InlineData(nameof(HorizontalSwitch), "", "Level")]
    [InlineData(nameof(HorizontalSwitch), "Menu", "Menu")]
    [InlineData(nameof(VerticalSwitch), "", "Level")]
    [InlineData(nameof(NormalFade), "Menu", "Menu")]
    [InlineData(nameof(SpriteFade), "", "Level")]
    public void Switch_covers_and_loads_the_named_or_active_scene_after_the_duration(string kind, string name, string expected)
    {
        var old = Load(kind);
        Step(_world, 20);
        var panel = SwitchPanel.instance;
        double start = _world.Time.Time;

        panel.Switch(name);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, Closed(panel), 6);

        StepTo(_world, start, Duration - Dt);
        Assert.Same(old, _world.ActiveScene);
        Assert.InRange(Closed(panel), 0.5f, 0.9999f);

        Step(_world);
        var loaded = Assert.Single(_loads);
        Assert.Equal(expected, loaded.Name);
        Assert.NotSame(panel, SwitchPanel.instance);
        Assert.True(old.IsUnloaded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_second_switch_while_the_first_covers_is_swallowed(int framesBetween)
    {
        Load(nameof(HorizontalSwitch));
        Step(_world, 20);
        double start = _world.Time.Time;

        SwitchPanel.instance.Switch("Menu");
        Step(_world, framesBetween);
        SwitchPanel.instance.Switch("");
        StepTo(_world, start, Duration);
        Step(_world, 30);

        var loaded = Assert.Single(_loads);
        Assert.Equal("Menu", loaded.Name);
    }

    [Fact]
    public void The_completed_cover_stops_every_running_tween_without_completing_it()
    {
        Load(nameof(NormalFade));
        Step(_world, 20);
        int completions = 0;
        float value = 0f;
        SwitchPanel.instance.Switch("");
        // Made after the cover with the same length: it would complete in the same frame, after it.
        var sameFrame = _world.Tweens.To(0f, 1f, Duration, v => value = v).OnComplete(() => completions++);
        var longer = _world.Tweens.To(0f, 1f, 10f, _ => { }).OnComplete(() => completions++);

        StepTo(_world, _world.Time.Time, Duration);

        Assert.Single(_loads);
        Assert.Equal(0, completions);
        Assert.False(sameFrame.IsActive || sameFrame.IsComplete);
        Assert.False(longer.IsActive || longer.IsComplete);
        Assert.True(value < 1f, "the tween was stopped where it stood");
    }

    [Theory]
    [InlineData(0f, 960f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1920f)]
    public void HorizontalSwitch_places_a_band_twice_the_screen_high_by_half_heights(float positionY, float expectedY)
    {
        _world.RegisterScene("Band", scene =>
        {
            AddCameraAndCanvas(scene);
            var obj = scene.CreateObject("Switch");
            obj.AddComponent<UIRect>();
            var h = obj.AddComponent<HorizontalSwitch>();
            (h.positionY, h.duration) = (positionY, Duration);
            obj.Node.Position = new Vector3(123f, 5f, 7f);
        });
        _world.LoadSceneNow("Band");
        var panel = (HorizontalSwitch)SwitchPanel.instance;

        Assert.Equal(new Vector2(1080f, 3842f), panel.init);
        Assert.Equal(new Vector3(123f, expectedY, 7f), panel.Node.Position);
    }

    [Theory]
    [InlineData(0f, 540f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1080f)]
    public void VerticalSwitch_places_a_band_twice_the_screen_wide_by_half_widths(float positionX, float expectedX)
    {
        _world.Screen.SetSize(1081, 1921);
        _world.RegisterScene("Band", scene =>
        {
            AddCameraAndCanvas(scene);
            var obj = scene.CreateObject("Switch");
            obj.AddComponent<UIRect>();
            var v = obj.AddComponent<VerticalSwitch>();
            (v.positionX, v.duration) = (positionX, Duration);
            obj.Node.Position = new Vector3(0f, 5f, 7f);
        });
        _world.LoadSceneNow("Band");
        var panel = (VerticalSwitch)SwitchPanel.instance;

        Assert.Equal(new Vector2(2162f, 1921f), panel.init);
        Assert.Equal(new Vector3(expectedX, 5f, 7f), panel.Node.Position);
    }

    [Fact]
    public void SpriteFade_opens_to_three_screen_heights_and_sizes_its_cover_to_the_screen()
    {
        _world.Screen.SetSize(1080, 1920);
        Load(nameof(SpriteFade));
        var panel = (SpriteFade)SwitchPanel.instance;

        Assert.Equal(5760f, panel.maxSize);
        Assert.Equal(new Vector2(1080f, 1920f), panel.back.Rect!.Size);
        Assert.Same(panel.sprite, panel.black.Sprite);
        Assert.Same(panel.black.Rect, panel.rect);
        Assert.Equal(6, panel.back.GetRenderMaterial().GetInt(MaterialProperties.StencilCompare));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Run_covers_runs_the_action_once_then_uncovers_and_hides(string kind)
    {
        Load(kind);
        Step(_world, 20);
        var panel = SwitchPanel.instance;
        int count = 0;

        panel.Run(() => count++);
        StepTo(_world, _world.Time.Time, Duration - Dt);
        Assert.Equal(0, count);
        Step(_world);
        Assert.Equal(1, count);
        Assert.Equal(1f, Closed(panel), 3);
        Step(_world, 10);

        Assert.Equal(1, count);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, Closed(panel), 6);
        Assert.Empty(_loads);
    }

    [Fact]
    public void Run_uncovers_even_when_the_action_fails()
    {
        Load(nameof(NormalFade));
        Step(_world, 20);
        var panel = SwitchPanel.instance;

        panel.Run(() => throw new InvalidOperationException("boom"));
        Step(_world, 25);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Switch_to_a_scene_the_game_does_not_have_is_logged_and_leaves_the_game_uncovered()
    {
        Load(nameof(HorizontalSwitch));
        Step(_world, 20);
        var panel = SwitchPanel.instance;

        panel.Switch("Nowhere");
        Step(_world, 20);

        Assert.Empty(_loads);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Contains(_world.Log.Entries, e => e.Message.Contains("Nowhere", StringComparison.Ordinal));
    }
}
