using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Volley.Engine.Diagnostics;
using Volley.Game.Battle;

namespace Volley.Bench;

/// <summary>
/// The quick side-by-side check: the 5,000 × 5,000 front-line pass by the plain search on one
/// thread, on all cores, and by the shipped pass, in one process; medians of repeated passes,
/// results compared bit for bit, bytes allocated per shipped pass.
/// </summary>
public static class TargetingQuick
{
    private const int Units = 5_000;

    public static int Run(TextWriter output)
    {
        var (steered, others) = TargetingLayouts.Create(TargetingLayout.FrontLine, Units, Units);
        var search = new NearestOpponentSearch();
        var oneThread = new Results(Units);
        var allCores = new Results(Units);
        var shipped = new Results(Units);

        void RunOneThread() => NearestOpponentSearch.SearchBruteForce(
            others, steered, oneThread.Targets, oneThread.Distances, oneThread.Indices);
        void RunAllCores() => NearestOpponentSearch.SearchBruteForceAllCores(
            others, steered, allCores.Targets, allCores.Distances, allCores.Indices);
        void RunShipped() => search.Search(
            others, steered, shipped.Targets, shipped.Distances, shipped.Indices);

        double oneThreadMs = MedianMilliseconds(RunOneThread, warmups: 3, runs: 15);
        double allCoresMs = MedianMilliseconds(RunAllCores, warmups: 10, runs: 41);
        double shippedMs = MedianMilliseconds(RunShipped, warmups: 200, runs: 401);

        long before = GC.GetTotalAllocatedBytes(precise: true);
        const int allocationRuns = 200;
        for (int i = 0; i < allocationRuns; i++)
        {
            RunShipped();
        }

        long allocatedPerPass = (GC.GetTotalAllocatedBytes(precise: true) - before) / allocationRuns;

        bool identical = shipped.SameAs(oneThread) && allCores.SameAs(oneThread);
        int inReach = oneThread.Indices.Count(index => index >= 0);
        var culture = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(culture,
            $"front line {Units} x {Units}: {inReach} units with an opponent in reach"));
        output.WriteLine(string.Create(culture,
            $"brute force 1 thread   median {oneThreadMs,9:F3} ms"));
        output.WriteLine(string.Create(culture,
            $"brute force all cores  median {allCoresMs,9:F3} ms ({Environment.ProcessorCount} logical processors)"));
        output.WriteLine(string.Create(culture,
            $"shipped grid pass      median {shippedMs,9:F3} ms, {allocatedPerPass} B allocated per pass"));
        output.WriteLine(string.Create(culture,
            $"targeting {Units}x{Units} speedup-vs-1-thread={oneThreadMs / shippedMs:F2} speedup-vs-all-cores={allCoresMs / shippedMs:F2} identical={(identical ? "true" : "false")}"));
        return identical ? 0 : 1;
    }

    private static double MedianMilliseconds(Action pass, int warmups, int runs)
    {
        for (int i = 0; i < warmups; i++)
        {
            pass();
        }

        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            pass();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return Percentiles.SortAndTake(times, 0.50);
    }

    private sealed class Results(int count)
    {
        public Vector3[] Targets { get; } = new Vector3[count];

        public float[] Distances { get; } = new float[count];

        public int[] Indices { get; } = new int[count];

        public bool SameAs(Results other)
        {
            for (int i = 0; i < Indices.Length; i++)
            {
                if (Indices[i] != other.Indices[i]
                    || BitConverter.SingleToInt32Bits(Distances[i]) != BitConverter.SingleToInt32Bits(other.Distances[i])
                    || !Bitwise(Targets[i], other.Targets[i]))
                {
                    return false;
                }
            }

            return true;
        }

        private static bool Bitwise(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }
}
