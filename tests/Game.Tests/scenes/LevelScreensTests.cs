using GM.SceneSwitch;
using Volley.Engine.UI;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Scenes;

/// <summary>The authored transition and end screens on windows of several shapes.</summary>
public sealed class LevelScreensTests : IDisposable
{
    private readonly LevelFixture _level = new();

    public void Dispose() => _level.Dispose();

    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 1280, 720 },
        { 1920, 1080 },
        { 360, 1000 },
        { 5120, 1440 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_transition_covers_the_whole_window_and_its_opening_clears_it(int width, int height)
    {
        _level.World.Screen.SetSize(width, height);
        _level.Load();
        _level.Step();

        var fade = Assert.IsType<SpriteFade>(SwitchPanel.instance);
        // The opening only marks the stencil; the cover draws outside the mark.
        Assert.True(fade.black.WritesStencil);
        Assert.IsType<SpriteMask>(fade.back);
        Assert.Equal(new Rect2D(0f, 0f, width, height), fade.back.Rect!.GetScreenRect());
        var opening = fade.black.Rect!.GetScreenRect();
        Assert.Equal(new Vector2(width, height) / 2f, opening.Min + opening.Size / 2f);
        // Fully open, the round opening reaches past every corner of the window.
        Assert.True(fade.maxSize >= MathF.Sqrt((float)width * width + (float)height * height),
            $"an opening {fade.maxSize} across leaves the corners of {width} × {height} covered");
        Assert.True(fade.maxSize >= 3 * height);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Both_end_titles_come_to_rest_inside_the_window(int width, int height)
    {
        foreach (bool win in new[] { true, false })
        {
            _level.World.Screen.SetSize(width, height);
            _level.Load();
            _level.StepSeconds(1.0);
            var ui = GManager.instance.uIItems;
            ui.startUI.GetComponent<Button>()!.OnClick.Invoke();
            if (win)
                GManager.instance.GameWin();
            else
                GManager.instance.GameFail();
            _level.StepSeconds(2.0);

            var screen = win ? ui.winUI : ui.failUI;
            var title = win ? screen.GetComponent<WinPanel>()!.text : screen.GetComponent<FailedPanel>()!.text;
            var rect = title.SceneObject.GetComponent<UIRect>()!.GetScreenRect();
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Max.X <= width && rect.Max.Y <= height,
                $"{(win ? "win" : "fail")} title at {rect} on a {width} × {height} window");
        }
        Assert.Empty(_level.Errors());
    }
}
