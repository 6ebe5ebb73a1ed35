namespace Volley.Desktop.Tests;

/// <summary>The window program with <c>--autoplay</c>: the scripted player starts the level by itself.</summary>
[Collection(WindowCollection.Name)]
public class AutoplayWindowTests
{
    [WindowFact]
    public void WithAutoplayTheLevelStartsByItselfAndWithoutItNobodyStartsIt()
    {
        Assert.Equal(["initialized", "levelStarted"], AnalyticsEventsOfARun(["--autoplay"]));
        Assert.Equal(["initialized"], AnalyticsEventsOfARun([]));
    }

    // Four seconds of the level in a fresh data folder; the analytics events it wrote.
    private static string[] AnalyticsEventsOfARun(string[] extra)
    {
        var home = Directory.CreateTempSubdirectory("volley-autoplay-");
        try
        {
            var result = DesktopProcess.Run(["--size", "540x960", "--frames", "240", .. extra], underXvfb: true,
                new Dictionary<string, string?> { ["VOLLEY_HOME"] = home.FullName });
            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstdout: {result.Stdout}\nstderr: {result.Stderr}");
            return [.. File.ReadAllLines(Path.Combine(home.FullName, "analytics.jsonl"))
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)];
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
