using System.Diagnostics;
using System.Text;
using Volley.Sim.Tests.Fixtures;

namespace Volley.Sim.Tests;

/// <summary>The Sim's bounds on what it reserves, and what it does when its output cannot be written.</summary>
public sealed class SimBoundsTests
{
    /// <summary>A console that has gone away: every write fails with <see cref="IOException"/>.</summary>
    private sealed class FullDisk : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData("--crowd 20001", "--crowd is at most 20000 units, not '20001'")]
    [InlineData("--crowd 1000000", "--crowd is at most 20000 units, not '1000000'")]
    [InlineData("--max-seconds 1e7", "--max-seconds is at most 86400 seconds, not '1e7'")]
    [InlineData("--max-seconds 86400.5", "--max-seconds is at most 86400 seconds, not '86400.5'")]
    public void Options_that_reserve_memory_are_refused_above_their_bound(string line, string expected)
    {
        Assert.False(RunOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("--crowd 2000")]
    [InlineData("--crowd 5000")]
    [InlineData("--crowd 20000")]
    [InlineData("--max-seconds 86400")]
    public void Options_up_to_their_bound_are_taken(string line)
    {
        Assert.True(RunOptions.TryParse(line.Split(' '), out _, out var error), error);
    }

    [Fact]
    public void The_usage_states_the_bounds()
    {
        Assert.Contains("keep about N units on the field, at most 20000", RunOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("counts as not ended, at most 86400", RunOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_runner_for_the_longest_bound_reserves_no_more_than_for_a_default_level_and_a_longer_level_still_plays()
    {
        var sim = new SimScene(new FakeScript(700));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var runner = new LevelRunner(sim.World, new RunOptions { MaxSeconds = RunOptions.MaxLevelSeconds }, sim.Flow);
        long reserved = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two arrays of about 38,000 frames (a default-bound level), not of 5.2 million.
        Assert.InRange(reserved, 0, 1_000_000);
        // 700 s is longer than the arrays made at first: they grow, and the level is measured whole.
        var result = runner.PlayLevel();
        Assert.Equal(LevelOutcome.Win, result.Outcome);
        Assert.InRange(result.GameSeconds, 699.9, 700.1);
        Assert.True(result.StepMsP99 >= result.StepMsP50);
    }

    [Theory]
    [InlineData(true, false, "--levels 1 --seed 1", SimCommand.OutputLost)]
    [InlineData(true, true, "--levels 1 --seed 1", SimCommand.OutputLost)]
    [InlineData(true, false, "--help", SimCommand.OutputLost)]
    [InlineData(false, true, "--levels 0", SimCommand.Refused)]
    [InlineData(true, true, "--levels 0", SimCommand.Refused)]
    public void Output_that_cannot_be_written_ends_nothing_and_the_exit_code_tells(bool outputFails, bool errorsFail, string line, int expected)
    {
        var output = outputFails ? new FullDisk() : (TextWriter)new StringWriter();
        var errors = errorsFail ? new FullDisk() : (TextWriter)new StringWriter();

        int code = SimCommand.Run(line.Split(' '), output, errors);

        Assert.Equal(expected, code);
        if (outputFails && !errorsFail)
            Assert.EndsWith("volley-sim: the output could not be written: No space left on device", errors.ToString()!.Trim(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("> /dev/full", 3, "volley-sim: the output could not be written: No space left on device")]
    [InlineData("> /dev/full 2>&1", 3, null)]
    [InlineData(">&-", 3, "volley-sim: the output could not be written: Bad file descriptor")]
    [InlineData("> /dev/null 2> /dev/full", 0, null)]
    public async Task The_sim_with_an_unwritable_standard_stream_plays_its_level_and_exits_without_a_stack_trace(string redirect, int expectedCode, string? expectedError)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var sim = Path.Combine(AppContext.BaseDirectory, "Volley.Sim.dll");
        var psi = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"exec dotnet \"$0\" --levels 1 --seed 1 {redirect}");
        psi.ArgumentList.Add(sim);
        using var process = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var stdout = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        string errors = await stderr;

        Assert.Equal(expectedCode, process.ExitCode);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Equal(expectedError ?? string.Empty, errors.Trim());
        Assert.Equal(string.Empty, await stdout);
    }
}
