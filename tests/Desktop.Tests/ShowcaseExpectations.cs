using System.Numerics;
using Volley.Desktop.RendererShowcase;
using EngineColor = Volley.Engine.Rendering.Color;

namespace Volley.Desktop.Tests;

/// <summary>What the showcase scene puts where, checked on a screenshot of the default 540 × 960 window.</summary>
internal static class ShowcaseExpectations
{
    public static void AssertDrawn(PngImage png)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < png.Height; y += 7)
        {
            for (int x = 0; x < png.Width; x += 7)
            {
                var p = png[x, y];
                colours.Add((p.R, p.G, p.B));
            }
        }
        Assert.True(colours.Count > 200, $"the frame looks blank: {colours.Count} distinct colours");

        // The buy button shows through the tutorial cover's hole in its own colour.
        var button = At(png, ShowcaseLayout.ButtonMin + new Vector2(12f, ShowcaseLayout.ButtonSize.Y * 0.5f));
        AssertNear(ShowcaseLayout.ButtonColor, button, "buy button");

        // Outside the hole the cover darkens the near-white panel to a mid grey.
        var panel = At(png, new Vector2(png.Width - 30f, ShowcaseLayout.Margin + 20f));
        Assert.True(panel.R is > 120 and < 170 && panel.G is > 120 and < 170 && panel.B is > 120 and < 175,
            $"panel under the cover: {panel}");

        // Instanced crowds: allies (blue) between the cannons and the front, enemies (red) beyond it.
        int allies = Count(png, 300, 560, p => p.B > p.R + 60 && p.B > p.G + 40);
        int enemies = Count(png, 180, 330, p => p.R > p.G + 70 && p.R > p.B + 70);
        Assert.True(allies > 3000, $"{allies} ally-blue pixels in the middle of the field");
        Assert.True(enemies > 1500, $"{enemies} enemy-red pixels near the tower");
    }

    /// <summary>The pixel at a point of the reference layout (from the lower-left corner, y up).</summary>
    private static (byte R, byte G, byte B, byte A) At(PngImage png, Vector2 layout) =>
        png[(int)layout.X, png.Height - 1 - (int)layout.Y];

    private static int Count(PngImage png, int fromRow, int toRow, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                if (match(png[x, y]))
                    n++;
            }
        }
        return n;
    }

    private static void AssertNear(EngineColor expected, (byte R, byte G, byte B, byte A) actual, string what)
    {
        const int tolerance = 6;
        int r = (int)MathF.Round(expected.R * 255f), g = (int)MathF.Round(expected.G * 255f), b = (int)MathF.Round(expected.B * 255f);
        Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"{what}: expected about ({r}, {g}, {b}), found ({actual.R}, {actual.G}, {actual.B})");
    }
}
