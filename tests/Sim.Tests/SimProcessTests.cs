using System.Diagnostics;
using Volley.Tests.Shared;

namespace Volley.Sim.Tests;

/// <summary>The headless runner as the shell sees it: its own process, its exit code, its two streams.</summary>
public sealed class SimProcessTests
{
    private static readonly string SimDll = Path.Combine(AppContext.BaseDirectory, "Volley.Sim.dll");

    [Theory]
    // arguments, exit code, the first error line ("" for none), JSON lines printed
    [InlineData("--levels 1 --seed 1", 0, "", 1)]
    [InlineData("--levels 1 --seed 1 --max-seconds 2", 1, "volley-sim: level 0 did not end within 2 s", 1)]
    [InlineData("--level 1", 2, "volley-sim: unknown argument '--level'", 0)]
    [InlineData("--seed", 2, "volley-sim: --seed needs a value", 0)]
    [InlineData("--levels two", 2, "volley-sim: --levels wants a whole number of 1 or more, not 'two'", 0)]
    [InlineData("--skill 0.5 --skill 0.5", 2, "volley-sim: --skill is given twice", 0)]
    [InlineData("--chaos --chaos", 2, "volley-sim: --chaos is given twice", 0)]
    [InlineData("--levels --chaos", 2, "volley-sim: --levels needs a value", 0)]
    [InlineData("--crowd 20001", 2, "volley-sim: --crowd is at most 20000 units, not '20001'", 0)]
    [InlineData("--max-seconds 86401", 2, "volley-sim: --max-seconds is at most 86400 seconds, not '86401'", 0)]
    [InlineData("--workers 1.5", 2, "volley-sim: --workers wants a whole number from 1 to 256, not '1.5'", 0)]
    [InlineData("--version --levels 2", 2, "volley-sim: --version option cannot be combined with other arguments.", 0)]
    public void The_exit_code_and_streams_tell_a_clean_run_a_level_that_did_not_end_and_a_refused_call(
        string arguments, int exitCode, string firstError, int jsonLines)
    {
        var run = RunSim(SimDll, arguments.Split(' '));

        Assert.Equal(exitCode, run.ExitCode);
        var errors = Lines(run.Errors);
        if (firstError.Length == 0)
            Assert.Empty(errors);
        else
            Assert.Equal(firstError, errors[0]);
        if (exitCode == 2)
        {
            Assert.StartsWith("usage: volley-sim", errors[1], StringComparison.Ordinal);
            Assert.DoesNotContain(errors, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        }
        var output = Lines(run.Output);
        Assert.Equal(jsonLines, output.Length);
        Assert.All(output, l => Assert.StartsWith("{\"level\":0,", l, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_data_asset_beside_the_executable_is_refused_before_any_level()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"volley-sim-exe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "content"));
        try
        {
            foreach (var name in new[] { "Volley.Sim.dll", "Volley.Sim.deps.json", "Volley.Sim.runtimeconfig.json", "Volley.Game.dll", "Volley.Engine.dll", "System.CommandLine.dll" })
                File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(dir, name));
            var asset = Path.Combine(dir, "content", "playerdata.json");
            File.WriteAllText(asset, "{ \"canonPrice\": ");

            var run = RunSim(Path.Combine(dir, "Volley.Sim.dll"), ["--levels", "1"]);

            Assert.Equal(2, run.ExitCode);
            Assert.Empty(run.Output);
            var line = Assert.Single(Lines(run.Errors));
            Assert.StartsWith($"volley-sim: Data asset '{asset}'", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static (int ExitCode, string Output, string Errors) RunSim(string dll, string[] arguments)
    {
        var start = new ProcessStartInfo(ChildTestRun.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"volley-sim {string.Join(' ', arguments)} did not exit");
        }
        return (process.ExitCode, output, errors.Result);
    }
}
