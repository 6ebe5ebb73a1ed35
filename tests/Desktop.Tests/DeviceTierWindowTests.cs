using System.Text.RegularExpressions;
using Volley.Engine.Diagnostics;

namespace Volley.Desktop.Tests;

/// <summary>The level started in a real window chooses its device tier from the graphics driver's facts and says so.</summary>
[Collection(WindowCollection.Name)]
public partial class DeviceTierWindowTests
{
    [GeneratedRegex("""Device tier (LowEnd|MiddleEnd|HighEnd) \((\d)\), .*renderer "(?<renderer>[^"]+)"(?<software> \(software\))?$""", RegexOptions.Multiline)]
    private static partial Regex TierLine();

    [WindowFact]
    public void The_start_logs_the_tier_with_the_drivers_renderer_and_a_software_renderer_is_the_lowest_tier()
    {
        var home = Directory.CreateTempSubdirectory("volley-tier-");
        try
        {
            var result = DesktopProcess.Run(["--frames", "5"], underXvfb: true, new Dictionary<string, string?> { ["VOLLEY_HOME"] = home.FullName });

            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstderr: {result.Stderr}");
            var lines = TierLine().Matches(result.Stderr);
            var line = Assert.Single(lines);
            var renderer = line.Groups["renderer"].Value;
            Assert.Equal(DeviceFacts.IsSoftwareRenderer(renderer), line.Groups["software"].Success);
            if (DeviceFacts.IsSoftwareRenderer(renderer))
                Assert.Equal(("LowEnd", "0"), (line.Groups[1].Value, line.Groups[2].Value));
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
