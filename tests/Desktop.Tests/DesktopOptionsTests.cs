namespace Volley.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = DesktopOptions.Parse(
            ["--frames", "30", "--screenshot", "x.png", "--size", "800x600", "--frame-stats", "--autoplay", "--scene", "Showcase", "--units", "5000", "--crowd", "10000", "--uncapped", "--fixed-step"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((30, "x.png", 800, 600), (o.Frames, o.ScreenshotPath, o.Width, o.Height));
        Assert.True(o.FrameStats && o.Autoplay && o.Uncapped && o.FixedStep);
        Assert.Equal(("Showcase", 5000, 10000), (o.Scene, o.Units, o.Crowd));
    }

    [Fact]
    public void WithoutOptionsTheDefaultsHold()
    {
        var o = DesktopOptions.Parse([], out _)!;
        Assert.Equal((0, null, 540, 960, null), (o.Frames, o.ScreenshotPath, o.Width, o.Height, o.Scene));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--screenshot")]
    [InlineData("--scene", " ")]
    [InlineData("--units", "1000000")]
    [InlineData("--fullscreen")]
    public void BadArgumentsAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData(null, "Level")]
    [InlineData("showcase", "Showcase")]
    [InlineData("Nowhere", null)]
    public void TheSceneIsChosenFromTheCatalogue(string? asked, string? started)
    {
        var args = asked == null ? Array.Empty<string>() : ["--scene", asked];
        var o = DesktopOptions.Parse(args, out _)!;

        Assert.Equal(started, SceneCatalog.StartScene(o, out var error));
        Assert.Equal(started == null, error != null);
    }
}
