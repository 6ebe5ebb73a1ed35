using GM.PlayerDataSaver;
using Volley.Engine.UI;
using static Volley.Game.Tests.ScreensScene;

namespace Volley.Game.Tests;

public sealed class TutorialTests : IDisposable
{
    private readonly IPreferences _previousStore = PlayerData.Store;
    private readonly MemoryPreferences _store = new();
    private readonly World _world = NewWorld();
    private readonly Scene _scene;

    public TutorialTests()
    {
        PlayerData.Store = _store;
        _world.RegisterScene("Level", _ => { });
        _scene = _world.LoadSceneNow("Level");
    }

    public void Dispose()
    {
        PlayerData.Store = _previousStore;
        GManager.instance = null!;
        Tutorial.instance = null!;
    }

    [Theory]
    [InlineData(null, 2, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    [InlineData(7, 2, false)]
    [InlineData(null, 0, false)]
    public void The_overlay_stays_only_while_the_stored_level_is_below_the_tutorial_level_count(int? stored, int levels, bool stays)
    {
        if (stored is { } level)
            _store.SetInt("level", level);
        // The manager's record stands outside the scene: only its level list is read.
        var manager = SceneObject.CreateTemplate("Manager").AddComponent<GManager>();
        manager.levels.AddRange(Enumerable.Range(10, levels));
        GManager.instance = manager;
        var overlay = _scene.CreateObject("Tutorial");
        var finger = overlay.CreateChild("Finger");
        var tutorial = overlay.AddComponent<Tutorial>();
        Assert.Same(tutorial, Tutorial.instance);

        Step(_world, 2);

        Assert.Equal(stays, overlay.ActiveSelf);
        Assert.Equal(stays, finger.ActiveInScene);
    }

    private FingerPointer AddFinger(SceneObject canvas, Sprite idle, Sprite touch, bool guide)
    {
        var obj = canvas.CreateChild("Finger");
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Size = new Vector2(64f);
        var picture = obj.CreateChild("Picture");
        picture.AddComponent<UIRect>();
        picture.AddComponent<UIImage>();
        var finger = obj.AddComponent<FingerPointer>();
        (finger.idle, finger.touch, finger.guide) = (idle, touch, guide);
        return finger;
    }

    [Fact]
    public void The_finger_follows_the_pointer_in_canvas_units_under_a_scaled_canvas()
    {
        var canvas = AddCameraAndCanvas(_scene, scaleFactor: 2f);
        var finger = AddFinger(canvas, new Sprite("Idle", SpriteShape.Circle), new Sprite("Touch", SpriteShape.RoundedRect), guide: true);
        Assert.Same(finger, FingerPointer.Instance);
        Assert.Same(canvas.GetComponent<UIRect>(), finger.canvasRect);
        Assert.Same(finger.Node.GetChild(0).SceneObject.GetComponent<UIImage>(), finger.FingerImage);

        _world.Input.State.MovePointer(new Vector2(300f, 800f));
        Step(_world);

        Assert.Equal(new Vector2(150f, 400f), finger.fingerRect.AnchoredPosition);
        var at = finger.Node.Position;
        Assert.Equal(300f, at.X, 3);
        Assert.Equal(800f, at.Y, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_finger_shows_only_when_guiding_and_its_picture_follows_the_touch_either_way(bool guide, bool held)
    {
        var canvas = AddCameraAndCanvas(_scene);
        var idle = new Sprite("Idle", SpriteShape.Circle);
        var touch = new Sprite("Touch", SpriteShape.RoundedRect);
        var finger = AddFinger(canvas, idle, touch, guide);
        finger.fingerRect.AnchoredPosition = new Vector2(5f, 5f);

        if (held)
            _world.Input.State.PointerDown(new Vector2(100f, 200f));
        else
            _world.Input.State.MovePointer(new Vector2(100f, 200f));
        Step(_world);

        Assert.Equal(guide, finger.FingerImage.Enabled);
        Assert.Same(held ? touch : idle, finger.FingerImage.Sprite);
        Assert.Equal(guide ? new Vector2(100f, 200f) : new Vector2(5f, 5f), finger.fingerRect.AnchoredPosition);
        Assert.True(finger.SceneObject.ActiveSelf);

        finger.HideTooltip();
        Assert.False(finger.SceneObject.ActiveSelf);
    }
}
