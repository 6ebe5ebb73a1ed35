using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Volley.Desktop.Tests;

/// <summary>The window program's log file, and runs whose standard streams cannot be written.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class ConsoleAndLogFileTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("volley-console-");

    public void Dispose() => _home.Delete(recursive: true);

    private string LogPath => Path.Combine(_home.FullName, "volley.log");

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|WARNING|ERROR) ")]
    private static partial Regex LogLine();

    [WindowFact]
    public void The_log_is_written_to_volley_log_in_the_data_folder()
    {
        var result = RunUnderXvfb("", "--frames", "5");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstderr: {result.Stderr}");
        var file = File.ReadAllLines(LogPath);
        var echoed = result.Stderr.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => LogLine().IsMatch(l)).ToArray();
        Assert.NotEmpty(echoed);
        Assert.Equal(echoed, file);
    }

    [WindowFact]
    public void A_full_standard_output_ends_nothing_and_frame_stats_that_were_lost_give_exit_code_5()
    {
        var result = RunUnderXvfb("> /dev/full", "--frames", "5", "--frame-stats");

        Assert.True(result.ExitCode == 5, $"exit code {result.ExitCode}\nstderr: {result.Stderr}");
        AssertNoStackTrace(result.Stderr);
        Assert.NotEmpty(File.ReadAllLines(LogPath));
    }

    [WindowTheory]
    [InlineData("2> /dev/full", true)]
    [InlineData("> /dev/full 2>&1", true)]
    // Closed streams: the runtime may hand their numbers to the next files it opens, so a write
    // need not fail; the run must end well either way.
    [InlineData(">&- 2>&-", false)]
    public void An_unwritable_standard_error_ends_nothing_and_the_log_file_says_so(string redirect, bool failsToWrite)
    {
        var result = RunUnderXvfb(redirect, "--frames", "5");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\nstderr: {result.Stderr}");
        AssertNoStackTrace(result.Stderr);
        var file = File.ReadAllText(LogPath);
        if (failsToWrite)
            Assert.Contains("WARNING The console can no longer be written (No space left on device)", file, StringComparison.Ordinal);
        // The lines after the console went away are still in the file.
        Assert.True(File.ReadAllLines(LogPath).Length >= 2, file);
    }

    private static void AssertNoStackTrace(string stderr)
    {
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    // The program inside Xvfb, through a shell that redirects its standard streams.
    private DesktopProcess.Result RunUnderXvfb(string redirect, params string[] args)
    {
        var xvfb = DesktopProcess.FindXvfbRun();
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        string[] shell = ["/bin/sh", "-c", $"exec \"$0\" \"$@\" {redirect}"];
        var exe = DesktopProcess.ExecutablePath;
        string[] program = exe.EndsWith(".dll", StringComparison.Ordinal) ? ["dotnet", exe] : [exe];
        string[] line = xvfb != null
            ? [xvfb, "-a", "-n", DesktopProcess.FirstServerNumber(), "-s", "-screen 0 1280x1024x24", .. shell, .. program, .. args]
            : [.. shell, .. program, .. args];
        psi.FileName = line[0];
        foreach (var a in line.Skip(1))
            psi.ArgumentList.Add(a);
        psi.Environment["VOLLEY_HOME"] = _home.FullName;

        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish in time; stderr so far: {stderr.Result}");
        }
        process.WaitForExit();
        return new DesktopProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
