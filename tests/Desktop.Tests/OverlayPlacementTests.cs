using System.Numerics;
using Volley.Desktop.Shell;
using Volley.Engine;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;
using Volley.Engine.UI;
using Volley.Game.Scenes;

namespace Volley.Desktop.Tests;

/// <summary>The frame-time overlay must leave every text of the level's screens readable, at every window shape.</summary>
[Collection(WindowCollection.Name)]
public class OverlayPlacementTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 1000)]
    [InlineData(2000, 600)]
    public void The_overlay_covers_no_text_of_the_level_screens(int width, int height)
    {
        var log = new Log();
        var world = new World(new MemoryPreferences(), log) { Analytics = new MemoryAnalytics(log) };
        Levels.Register(world);
        world.Screen.SetSize(width, height);
        world.LoadSceneNow(Levels.Level);
        Step(world, 30);
        AssertClearOfTexts(world);

        // Into the level, where the playing screen shows its counters and buttons.
        GManager.instance.uIItems.startUI.GetComponent<Button>()!.OnClick.Invoke();
        Step(world, 90);
        Assert.True(GManager.instance.uIItems.gameUI.ActiveInScene);
        AssertClearOfTexts(world);
    }

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
            world.Step(1f / 60f);
    }

    private static void AssertClearOfTexts(World world)
    {
        int width = world.Screen.Width, height = world.Screen.Height;
        // About the overlay's box at its font size (screen height ÷ 50): one line, or two on a narrow window.
        int size = Math.Max(14, height / 50);
        var box = size * 24f + 12f <= width - 12f ? new Vector2(size * 24f + 12f, size + 10f) : new Vector2(size * 14f + 12f, 2f * size + 14f);

        var placement = new OverlayPlacement();
        var texts = new List<Rect2D>();
        placement.CollectTexts(world, texts);
        var spot = placement.Place(world, box);

        Assert.Contains(texts, t => t.Width > 0f);
        Assert.InRange(spot.X, 0f, width - box.X);
        Assert.InRange(spot.Y, 0f, height - box.Y);
        var drawn = new Rect2D(spot.X, spot.Y, box.X, box.Y);
        foreach (var t in texts)
            Assert.False(Overlaps(drawn, t), $"the overlay at {drawn} covers the text at {t}");
    }

    [Fact]
    public void It_takes_the_lowest_free_place_on_the_left_then_on_the_right()
    {
        var screen = new Vector2(500f, 400f);
        var box = new Vector2(200f, 30f);

        Assert.Equal(new Vector2(OverlayPlacement.Margin), OverlayPlacement.Find(screen, box, []));
        // A button across the bottom left: just above it.
        var button = new Rect2D(0f, 0f, 300f, 100f);
        var above = OverlayPlacement.Find(screen, box, [button]);
        Assert.Equal(OverlayPlacement.Margin, above.X);
        Assert.InRange(above.Y, 100f + OverlayPlacement.Margin, 100f + OverlayPlacement.Margin + 4f);
        // The whole left column taken: the right edge.
        var column = new Rect2D(0f, 0f, 250f, 400f);
        Assert.Equal(new Vector2(500f - 200f - OverlayPlacement.Margin, OverlayPlacement.Margin), OverlayPlacement.Find(screen, box, [column]));
        // Nowhere free: the lower-left corner all the same.
        Assert.Equal(new Vector2(OverlayPlacement.Margin), OverlayPlacement.Find(screen, box, [new Rect2D(0f, 0f, 500f, 400f)]));
    }

    private static bool Overlaps(Rect2D a, Rect2D b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
