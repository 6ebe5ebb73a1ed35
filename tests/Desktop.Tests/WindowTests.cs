namespace Volley.Desktop.Tests;

/// <summary>The real program in a real (virtual) window: it runs, closes by itself and draws the showcase.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    [WindowFact]
    public void ShowcaseRunsForItsFramesAndSavesAScreenshotOfTheScene() => RunShowcase([]);

    /// <summary>A crowd this large draws its far units as cards: the sides must keep their colours.</summary>
    [WindowFact]
    public void AShowcaseCrowdOfFiveThousandKeepsItsSideColours() => RunShowcase(["--units", "5000"]);

    private static void RunShowcase(string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("volley-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var result = DesktopProcess.Run(["--scene", "Showcase", "--frames", "300", "--screenshot", shot, .. extra], underXvfb: true);

            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstdout: {result.Stdout}\nstderr: {result.Stderr}");
            Assert.True(File.Exists(shot), "no screenshot written");
            var png = PngImage.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            ShowcaseExpectations.AssertDrawn(png);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithAnError()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var result = DesktopProcess.Run(["--frames", "5"], underXvfb: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.NotEqual(0, result.ExitCode);
        Assert.Equal("no display: run under xvfb-run", result.Stderr.Trim());
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
