namespace Volley.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void DrawingPartsAreReportedByNameAsMediansOfTheFramesAfterTheWarmUp()
    {
        var stats = new FrameStats(["collect", "cards"]);
        // Warm-up frames carry huge parts: they must not reach the medians.
        for (int i = 0; i < FrameStats.WarmUpFrames; i++)
            stats.Add(100, 50, 50, [1000, 1000]);
        stats.Add(10, 2, 5, [1, 4]);
        stats.Add(10, 2, 5, [3, 6]);
        stats.Add(10, 2, 5, [2]);

        var line = stats.Summary();

        // The third frame gave no cards time: it counts 0, so the cards median is 4.
        Assert.EndsWith(" draw-parts-ms p50 collect=2.00 cards=4.00", line, StringComparison.Ordinal);
    }
}
