using System.Numerics;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false, int width = 1000, int height = 2000)
    {
        Camera camera = null!;
        TestScenes.Load(scene =>
        {
            var obj = scene.CreateObject("Cam");
            obj.Tag = Camera.MainCameraTag;
            obj.Node.Position = position;
            obj.Node.EulerAngles = euler;
            camera = obj.AddComponent<Camera>();
            camera.FieldOfView = 50f;
            camera.Orthographic = orthographic;
            camera.OrthographicSize = 7f;
        }, width, height);
        return camera;
    }

    public static TheoryData<float, float, float, bool> Poses => new()
    {
        { 0f, 0f, 0f, false },
        { 35f, 0f, 0f, false },
        { 50f, 30f, 10f, false },
        { 290f, 200f, 0f, false },
        { 35f, 20f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void RayThroughScreenCentreRunsAlongForward(float ex, float ey, float ez, bool ortho)
    {
        var camera = MakeCamera(new Vector3(1, 12, -9), new Vector3(ex, ey, ez), ortho);
        var ray = camera.ScreenPointToRay(new Vector2(500, 1000));
        var forward = camera.Node.Forward;
        Assert.True(Vector3.Dot(ray.Direction, forward) > 0.99999f);
        // The ray starts on the camera's axis, at the near plane.
        var offset = ray.Origin - camera.Node.Position;
        Assert.Equal(camera.Near, Vector3.Dot(offset, forward), 4);
        Assert.True((offset - forward * camera.Near).Length() < 1e-4f);
    }

    [Fact]
    public void EdgeRaysLieOnTheFieldOfView()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(20, 40, 0), width: 1000, height: 2000);
        var forward = camera.Node.Forward;
        float halfV = 25f * Euler.DegToRad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * 0.5f);

        float AngleTo(Vector2 pixel) => MathF.Acos(Math.Clamp(Vector3.Dot(camera.ScreenPointToRay(pixel).Direction, forward), -1f, 1f));

        Assert.Equal(halfV, AngleTo(new Vector2(500, 2000)), 4);
        Assert.Equal(halfV, AngleTo(new Vector2(500, 0)), 4);
        Assert.Equal(halfH, AngleTo(new Vector2(1000, 1000)), 4);
        float corner = MathF.Atan(MathF.Sqrt(MathF.Tan(halfV) * MathF.Tan(halfV) + MathF.Tan(halfH) * MathF.Tan(halfH)));
        Assert.Equal(corner, AngleTo(new Vector2(0, 0)), 4);
        // Upper-right pixel: the ray leans toward the camera's up and right.
        var dir = camera.ScreenPointToRay(new Vector2(1000, 2000)).Direction;
        Assert.True(Vector3.Dot(dir, camera.Node.Up) > 0f && Vector3.Dot(dir, camera.Node.Right) > 0f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenPointInvertsTheRay(float ex, float ey, float ez, bool ortho)
    {
        var camera = MakeCamera(new Vector3(-3, 8, 2), new Vector3(ex, ey, ez), ortho);
        var forward = camera.Node.Forward;
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(1000, 2000), new Vector2(137, 1850), new Vector2(500, 1000), new Vector2(999, 3) })
        {
            foreach (float distance in new[] { 0f, 1f, 40f, 600f })
            {
                var ray = camera.ScreenPointToRay(pixel);
                var point = ray.GetPoint(distance);
                var screen = camera.WorldToScreenPoint(point);
                Assert.Equal(pixel.X, screen.X, 1);
                Assert.Equal(pixel.Y, screen.Y, 1);
                Assert.Equal(Vector3.Dot(point - camera.Node.Position, forward), screen.Z, 2);
                var back = camera.ScreenToWorldPoint(screen);
                Assert.True((back - point).Length() < 1e-2f, $"{back} vs {point}");
            }
        }
    }

    [Fact]
    public void ProjectionMapsTheFrustumToClipSpace()
    {
        var camera = MakeCamera(new Vector3(0, 5, 0), new Vector3(30, 0, 0));
        var vp = camera.ViewProjectionMatrix;
        Vector3 Ndc(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        var near = Ndc(camera.ScreenPointToRay(new Vector2(1000, 2000)).Origin);
        Assert.Equal(1f, near.X, 3);
        Assert.Equal(1f, near.Y, 3);
        Assert.Equal(0f, near.Z, 3);
        var far = Ndc(camera.Node.Position + camera.Node.Forward * camera.Far);
        Assert.Equal(1f, far.Z, 3);
    }

    [Fact]
    public void PixelSizeFollowsTheScreen()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, width: 1080, height: 1921);
        Assert.Equal((1080, 1921), (camera.PixelWidth, camera.PixelHeight));
        camera.World.Screen.SetSize(640, 0);
        Assert.Equal((640, 1), (camera.PixelWidth, camera.PixelHeight));
    }

    [Fact]
    public void MainCameraIsTheFirstActiveTaggedOneUnlessSetExplicitly()
    {
        Camera untagged = null!, first = null!, second = null!;
        var (world, _) = TestScenes.Load(scene =>
        {
            untagged = scene.CreateObject("Untagged").AddComponent<Camera>();
            var a = scene.CreateObject("A");
            a.Tag = Camera.MainCameraTag;
            first = a.AddComponent<Camera>();
            var b = scene.CreateObject("B");
            b.Tag = Camera.MainCameraTag;
            second = b.AddComponent<Camera>();
        });
        Assert.Same(first, world.MainCamera);
        first.SceneObject.SetActive(false);
        Assert.Same(second, world.MainCamera);
        world.MainCamera = untagged;
        Assert.Same(untagged, world.MainCamera);
        untagged.Enabled = false;
        Assert.Same(second, world.MainCamera);

        world.LoadSceneNow("Test");
        Assert.NotSame(second, world.MainCamera);
        Assert.False(world.MainCamera!.IsDestroyed);
        Assert.Equal("A", world.MainCamera.SceneObject.Name);
    }
}
