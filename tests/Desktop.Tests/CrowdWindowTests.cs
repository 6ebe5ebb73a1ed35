using System.Globalization;

namespace Volley.Desktop.Tests;

/// <summary>The window program with <c>--crowd N</c>: the level keeps about N units on the field.</summary>
[Collection(WindowCollection.Name)]
public sealed class CrowdWindowTests : IDisposable
{
    private const int Crowd = 400;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("volley-crowd-");

    public void Dispose() => _dir.Delete(recursive: true);

    [WindowFact]
    public void With_autoplay_the_level_keeps_the_crowd_on_the_field_half_on_each_side()
    {
        string frames = Path.Combine(_dir.FullName, "frames");
        var home = Directory.CreateDirectory(Path.Combine(_dir.FullName, "home"));
        var result = DesktopProcess.Run(
            ["--size", "540x960", "--autoplay", "--crowd", Crowd.ToString(CultureInfo.InvariantCulture), "--frames", "720", "--save-frames", frames, "--every", "60"],
            underXvfb: true, new Dictionary<string, string?> { ["VOLLEY_HOME"] = home.FullName }, TimeSpan.FromMinutes(2));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstdout: {result.Stdout}\nstderr: {result.Stderr}");

        var last = SavedRun.Load("crowd", frames).Frames[^1];
        Assert.Equal("Playing", last.State);
        var (allies, enemies) = last.Units ?? throw new InvalidDataException($"{last}: no units in its report");
        // The level alone has a few dozen units by then; the keeper tops each side up to its share.
        Assert.InRange(allies, Crowd / 2 * 0.8, Crowd / 2 * 1.3);
        Assert.InRange(enemies, Crowd / 2 * 0.8, Crowd / 2 * 1.3);
    }
}
