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

    [Fact]
    public void TheMeanFrameSplitsIntoStepDrawSwapAndARestThatAddUp()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmUpFrames; i++)
            stats.Add(100, 50, 50, default, 50);
        stats.Add(10, 2, 5, default, 2);
        stats.Add(14, 4, 5, default, 4);

        var line = stats.Summary();

        Assert.Contains(" swap-ms p50=2.00 ", line, StringComparison.Ordinal);
        Assert.EndsWith(" mean-ms frame=12.00 step=3.00 draw=5.00 swap=3.00 rest=1.00", line, StringComparison.Ordinal);
    }
}
