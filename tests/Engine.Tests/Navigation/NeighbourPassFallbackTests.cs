using System.Runtime.Intrinsics;
using Volley.Tests.Shared;

namespace Volley.Engine.Tests.Navigation;

/// <summary>
/// The vector form of the neighbour pass is written with 256-bit vectors; on a processor without
/// them the runtime carries those out in software. These runs switch the runtime's vector support
/// off in child processes, so that the identity with the pair-by-pair form is checked there too.
/// </summary>
public sealed class NeighbourPassFallbackTests
{
    public const string ExpectVariable = "VOLLEY_EXPECT_VECTORS";

    [Fact]
    public async Task The_vector_pass_equals_the_pairwise_pass_with_256_bit_or_all_hardware_vectors_switched_off()
    {
        const string Filter = "FullyQualifiedName~Volley.Engine.Tests.Navigation.SeparationIdentityTests|FullyQualifiedName~Volley.Engine.Tests.Navigation.NeighbourPassVectorProbe";
        (string Name, string Setting, string Widest)[] fallbacks =
        [
            ("128-bit", "DOTNET_EnableAVX2", "128"),
            ("plain", "DOTNET_EnableHWIntrinsic", "none"),
        ];
        var runs = fallbacks.Select(f => (f.Name, Run: ChildTestRun.StartAsync(typeof(NeighbourPassFallbackTests), Filter,
            new Dictionary<string, string> { [f.Setting] = "0", [ExpectVariable] = f.Widest }))).ToArray();

        foreach (var (name, run) in runs)
        {
            var result = await run;
            Assert.True(result.ExitCode == 0, $"{name}: the child run failed\n{result.Output}");
            // The identity cases and the probe that the vectors really were off.
            Assert.True(ChildTestRun.PassedCount(result.Output) >= 2, $"{name}: too few tests ran\n{result.Output}");
        }
    }
}

/// <summary>In a child run of <see cref="NeighbourPassFallbackTests"/>: the runtime offers no wider vectors than the run allows.</summary>
public sealed class NeighbourPassVectorProbe
{
    [Fact]
    public void The_runtime_offers_no_wider_vectors_than_the_run_allows()
    {
        ChildTestRun.AssertVectorWidths(Environment.GetEnvironmentVariable(NeighbourPassFallbackTests.ExpectVariable));
    }
}
