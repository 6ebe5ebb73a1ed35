namespace Volley.Desktop.Tests;

/// <summary>What the showcase scene puts where, checked on a screenshot.</summary>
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
        Assert.True(colours.Count > 20, $"the frame looks blank: {colours.Count} distinct colours");
    }
}
