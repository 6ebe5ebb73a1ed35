using Volley.Engine.UI;
using Volley.Game.Hud;
using Volley.Game.Scenes;

namespace Volley.Game.Tests.Hud;

public class AspectFitTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(180, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3440, 1440)]
    public void The_board_and_both_bases_stay_on_screen_and_a_click_on_a_slot_picks_that_slot(int width, int height)
    {
        var world = new World(new MemoryPreferences());
        world.Screen.SetSize(width, height);
        Levels.Register(world);
        world.LoadSceneNow(Levels.Level);
        world.Step(Frame);
        world.Step(Frame);

        var camera = world.ActiveScene!.FindComponents<Camera>().Single(c => c.SceneObject.Tag == Camera.MainCameraTag);
        var points = CanonManager.instance.targets.Select(s => s.Position)
            .Append(Base.instance.Node.Position).Append(EnemyBase.instance.Node.Position);
        foreach (var p in points)
        {
            var screen = camera.WorldToScreenPoint(p);
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, height);
            // The ray through that pixel passes through the point: what is drawn there is what is picked.
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = p - ray.Origin;
            float along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True((toPoint - along * ray.Direction).Length() < 1e-3f, $"ray misses {p} by {(toPoint - along * ray.Direction).Length()}");
        }

        // The screens are never narrower than they are laid out for.
        foreach (var canvas in world.ActiveScene!.FindComponents<Canvas>(includeInactive: true).Where(c => c.ReferenceHeight > 0f))
            Assert.True(width / canvas.ScaleFactor >= 1080f - 0.5f, $"{canvas.SceneObject.Name} is {width / canvas.ScaleFactor} units wide");
    }

    [Fact]
    public void Wide_windows_keep_the_designed_view_and_narrow_ones_keep_its_width()
    {
        const float design = 1080f / 1920f;
        Assert.Equal(52f, AspectFit.FieldOfViewFor(52f, design, 16f / 9f));
        Assert.Equal(52f, AspectFit.FieldOfViewFor(52f, design, design), 4);
        float narrow = AspectFit.FieldOfViewFor(52f, design, design / 2f);
        float horizontal(float fov, float aspect) => 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * aspect);
        Assert.Equal(horizontal(52f, design), horizontal(narrow, design / 2f), 4);
        Assert.Equal(1920f, AspectFit.ReferenceHeightFor(1920f, design, 2f));
        Assert.Equal(3840f, AspectFit.ReferenceHeightFor(1920f, design, design / 2f), 2);
        Assert.Equal(52f, AspectFit.FieldOfViewFor(52f, design, float.NaN));
    }
}
