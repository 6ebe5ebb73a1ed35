using Volley.Engine.Tweening;
using static Volley.Game.Tests.ScreensScene;

namespace Volley.Game.Tests;

public sealed class PresentationTests
{
    private readonly World _world = NewWorld();
    private readonly Scene _scene;

    public PresentationTests()
    {
        _world.RegisterScene("Level", _ => { });
        _scene = _world.LoadSceneNow("Level");
    }

    [Theory]
    [InlineData(Ease.OutBack, 3f)]
    [InlineData(Ease.OutElastic, 1.5f)]
    [InlineData(Ease.Linear, 0f)]
    public void ScaleAni_pops_in_from_nothing_and_ends_at_scale_one_whatever_it_was_authored_at(Ease ease, float force)
    {
        var obj = _scene.CreateObject("Badge");
        obj.Node.LocalScale = new Vector3(2f);
        var pop = obj.AddComponent<ScaleAni>();
        (pop.duration, pop.ease, pop.easeForce) = (0.5f, ease, force);

        Step(_world);
        Assert.Equal(Vector3.Zero, obj.Node.LocalScale);
        Step(_world, 9);
        Assert.NotEqual(Vector3.One, obj.Node.LocalScale);
        Step(_world);
        Assert.Equal(Vector3.One, obj.Node.LocalScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ViewCamera_turns_like_the_camera_once_or_every_frame(bool once, bool follows)
    {
        var camera = _scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Node.EulerAngles = new Vector3(30f, 45f, 0f);
        var label = _scene.CreateObject("Label");
        label.AddComponent<ViewCamera>().once = once;

        Step(_world);
        AssertAngles(new Vector3(30f, 45f, 0f), label.Node.EulerAngles);

        camera.Node.EulerAngles = new Vector3(10f, 200f, 5f);
        Step(_world, 3);
        AssertAngles(follows ? new Vector3(10f, 200f, 5f) : new Vector3(30f, 45f, 0f), label.Node.EulerAngles);
        Assert.Equal(!once, label.GetComponent<ViewCamera>()!.Enabled);
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
