using System.Diagnostics;

namespace Volley.Desktop.Tests;

/// <summary>
/// A test of an unpacked Linux release package (<c>tools/release linux-x64</c>), named by the
/// <c>VOLLEY_PACKAGE</c> variable; <c>.ci/run</c> builds the package and runs it. Without the
/// variable it is skipped.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PackageFactAttribute : FactAttribute
{
    public const string Variable = "VOLLEY_PACKAGE";

    public PackageFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"{Variable} names no unpacked release package (.ci/run builds one)";
    }
}

public sealed class ReleasePackageTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("volley-package-");

    public void Dispose() => _home.Delete(recursive: true);

    /// <summary>
    /// The packaged game starts without the .NET SDK or any variable of the developer's shell,
    /// plays the first level into the next by script (cannons bought, scene objects copied from
    /// their templates, the end screen and the transition drawn) and saves its last frame.
    /// </summary>
    [PackageFact]
    public void The_package_plays_without_the_sdk_and_draws_the_game()
    {
        var folder = Environment.GetEnvironmentVariable(PackageFactAttribute.Variable)!;
        var shot = Path.Combine(_home.FullName, "shot.png");
        var psi = new ProcessStartInfo(DesktopProcess.FindXvfbRun() ?? throw new InvalidOperationException("xvfb-run is needed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _home.FullName,
        };
        psi.Environment.Clear();
        psi.Environment["PATH"] = "/usr/bin:/bin";
        psi.Environment["HOME"] = _home.FullName;
        psi.Environment["VOLLEY_HOME"] = _home.FullName;
        foreach (var a in new[] { "-a", "-n", DesktopProcess.FirstServerNumber(), "-s", "-screen 0 1280x1024x24", Path.Combine(folder, "volley"),
                     "--size", "540x960", "--frames", "900", "--show", "next", "--screenshot", shot })
            psi.ArgumentList.Add(a);

        using var process = Process.Start(psi)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the packaged game did not end");

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
        var log = File.ReadAllText(Path.Combine(_home.FullName, "volley.log"));
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", stderr.Result, StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
                colours.Add(image[x, y]);
        }
        // A window that drew nothing, or one colour, is no game.
        Assert.True(colours.Count > 200, $"the last frame has only {colours.Count} colours");
        _ = stdout.Result;
    }
}
