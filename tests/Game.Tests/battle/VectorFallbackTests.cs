using System.Diagnostics;
using System.Runtime.Intrinsics;
using Volley.Tests.Shared;

namespace Volley.Game.Tests.Battle;

/// <summary>
/// The nearest-opponent search has a 256-bit, a 128-bit and a plain form, picked by what the
/// processor offers; a machine runs only one of them. These runs switch the runtime's vector
/// support off in child processes, so that every form is checked against the plain search here,
/// and a whole game must come out bit for bit the same.
/// </summary>
public sealed class VectorFallbackTests
{
    public const string ExpectVariable = "VOLLEY_EXPECT_VECTORS";

    // The runtime settings, and the widest vectors the search may use under them.
    private static readonly (string Name, string Setting, string Widest)[] Fallbacks =
    [
        ("128-bit", "DOTNET_EnableAVX2", "128"),
        ("plain", "DOTNET_EnableHWIntrinsic", "none"),
    ];

    [Fact]
    public async Task The_search_equals_the_plain_one_with_256_bit_or_all_hardware_vectors_switched_off()
    {
        const string Filter = "FullyQualifiedName~Volley.Game.Tests.Battle.TargetingPropertyTests|FullyQualifiedName~Volley.Game.Tests.Battle.VectorWidthProbe";
        var runs = Fallbacks.Select(f => (f.Name, Run: ChildTestRun.StartAsync(typeof(VectorFallbackTests), Filter,
            new Dictionary<string, string> { [f.Setting] = "0", [ExpectVariable] = f.Widest }))).ToArray();

        foreach (var (name, run) in runs)
        {
            var result = await run;
            Assert.True(result.ExitCode == 0, $"{name}: the child run failed\n{result.Output}");
            // The property tests and the probe that the vectors really were off.
            Assert.True(ChildTestRun.PassedCount(result.Output) >= 3, $"{name}: too few tests ran\n{result.Output}");
        }
    }

    [Fact]
    public async Task Levels_play_bit_for_bit_alike_with_and_without_hardware_vectors()
    {
        var normal = Task.Run(() => SimHashes([]));
        var switchedOff = Fallbacks.Select(f => (f.Name, Hashes: Task.Run(() => SimHashes([(f.Setting, "0")])))).ToArray();
        var expected = await normal;
        Assert.Equal(3, expected.Length);
        foreach (var (name, hashes) in switchedOff)
        {
            var played = await hashes;
            Assert.True(expected.AsEnumerable().SequenceEqual(played), $"{name}: the levels played differently");
        }
    }

    private static string[] SimHashes((string, string)[] environment)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Volley.Sim.dll"));
        foreach (var a in new[] { "--levels", "3", "--seed", "1" })
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)));
        Assert.Equal(0, process.ExitCode);
        return [.. lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("stateHash").GetString()!)];
    }
}

/// <summary>
/// The vector widths the runtime offers: never 256-bit without 128-bit (the search tries the wider
/// first), and in a child run of <see cref="VectorFallbackTests"/>, no more than it switched on.
/// </summary>
public sealed class VectorWidthProbe
{
    [Fact]
    public void The_runtime_offers_no_wider_vectors_than_the_run_allows()
    {
        ChildTestRun.AssertVectorWidths(Environment.GetEnvironmentVariable(VectorFallbackTests.ExpectVariable));
    }
}
