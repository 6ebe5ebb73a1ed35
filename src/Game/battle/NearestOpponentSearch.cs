using System.Numerics;
using Volley.Engine.Jobs;
using Volley.Game.Battle.Targeting;

namespace Volley.Game.Battle;

/// <summary>
/// The nearest-opponent search of a targeting pass: for every unit of the steered side, the nearest
/// unit of the other side strictly within <see cref="characterCheck"/>, as position, distance and
/// index into the other side's positions, or (zero vector, −1, −1) when none is in reach.
/// </summary>
/// <remarks>
/// <para>The rules are those of <see cref="CalcMostNearPos"/>, which visits the opponents in index
/// order: equal distances go to the lowest index, and an opponent at distance 0 (exactly on the
/// searching unit) counts as no candidate, so it is replaced by the next opponent in reach that
/// follows it. In any visiting order that means: with K the last index in reach at distance 0, the
/// answer is the nearest (then lowest-index) opponent in reach with distance above 0 and index above
/// K; failing that, K itself at distance 0.</para>
/// <para>An instance runs the fast pass (<see cref="Search"/>): a uniform grid of the other side's
/// positions, vector arithmetic over the candidates of the 27 cells around each unit, and the
/// process-wide job workers (<see cref="JobScheduler.Shared"/>).
/// Its results equal the plain search's bit for bit. It keeps its buffers between passes, so a pass
/// allocates nothing once the crowd has reached its size. One pass at a time per instance, on any
/// thread; <see cref="Find"/> may be called from many threads at once between passes.</para>
/// <para>A position with an infinite or NaN coordinate is never in reach of anything: a unit there
/// finds nothing, and an opponent there is never found.</para>
/// </remarks>
public sealed class NearestOpponentSearch
{
    /// <summary>Reach of the search in world units: only opponents strictly nearer count.</summary>
    public const float characterCheck = 1.0f;

    // Below this many searching units the workers' hand-over costs more than it saves.
    private const int MinUnitsForWorkers = 256;
    private const int MinUnitsPerChunk = 48;
    private const int ChunksPerThread = 4;

    private readonly OpponentGrid _grid = new();

    /// <summary>
    /// The plain search for one position: visits every opponent in index order and keeps the
    /// nearest within reach by the rules above. Costs one distance per opponent.
    /// </summary>
    /// <param name="characterPos">World positions of the other side's units.</param>
    /// <param name="pos">World position of the searching unit.</param>
    public static (Vector3 targetPos, float distance, int charaIndex) CalcMostNearPos(
        ReadOnlySpan<Vector3> characterPos, Vector3 pos)
    {
        var bestPos = Vector3.Zero;
        float best = -1f;
        int bestIndex = -1;
        for (int i = 0; i < characterPos.Length; i++)
        {
            float c = Vector3.Distance(pos, characterPos[i]);

            // "Not less than" rather than "at least": a NaN distance must not get in and then
            // block every real opponent after it.
            if (!(c < characterCheck))
            {
                continue;
            }

            if (c < best || best <= 0f)
            {
                bestPos = characterPos[i];
                best = c;
                bestIndex = i;
            }
        }

        return (bestPos, best, bestIndex);
    }

    /// <summary>
    /// The plain search for every steered unit on the calling thread: slot i of the three results
    /// gets <see cref="CalcMostNearPos"/> of <paramref name="steeredPos"/>[i]. Costs n × m distances.
    /// </summary>
    public static void SearchBruteForce(
        ReadOnlySpan<Vector3> characterPos,
        ReadOnlySpan<Vector3> steeredPos,
        Span<Vector3> targetPos,
        Span<float> distance,
        Span<int> charaIndex)
    {
        CheckResultLengths(steeredPos.Length, targetPos.Length, distance.Length, charaIndex.Length);
        for (int i = 0; i < steeredPos.Length; i++)
        {
            (targetPos[i], distance[i], charaIndex[i]) = CalcMostNearPos(characterPos, steeredPos[i]);
        }
    }

    /// <summary>
    /// The plain search for every steered unit, spread over all cores with
    /// <see cref="Parallel.For(int, int, Action{int})"/>. Same results as
    /// <see cref="SearchBruteForce"/>; a comparison point, not the shipped pass.
    /// </summary>
    public static void SearchBruteForceAllCores(
        Vector3[] characterPos,
        Vector3[] steeredPos,
        Vector3[] targetPos,
        float[] distance,
        int[] charaIndex)
    {
        ArgumentNullException.ThrowIfNull(characterPos);
        ArgumentNullException.ThrowIfNull(steeredPos);
        ArgumentNullException.ThrowIfNull(targetPos);
        ArgumentNullException.ThrowIfNull(distance);
        ArgumentNullException.ThrowIfNull(charaIndex);
        CheckResultLengths(steeredPos.Length, targetPos.Length, distance.Length, charaIndex.Length);

        int n = steeredPos.Length;
        int chunks = Math.Min(n, Environment.ProcessorCount * ChunksPerThread);
        Parallel.For(0, chunks, chunk =>
        {
            int from = (int)((long)n * chunk / chunks);
            int to = (int)((long)n * (chunk + 1) / chunks);
            for (int i = from; i < to; i++)
            {
                (targetPos[i], distance[i], charaIndex[i]) = CalcMostNearPos(characterPos, steeredPos[i]);
            }
        });
    }

    /// <summary>
    /// The fast pass: builds the grid of <paramref name="characterPos"/> and fills slot i of the
    /// three results for <paramref name="steeredPos"/>[i], exactly as <see cref="SearchBruteForce"/>
    /// would. With <paramref name="allCores"/> (the default) and enough units the searches run as a
    /// range job of <see cref="JobScheduler.Shared"/>, together with the calling thread; otherwise on
    /// the calling thread alone. Returns when every slot is written. Not from inside a job: the
    /// scheduler refuses a job that schedules another (the crowd's own pass builds the grid with
    /// <see cref="Build"/> and asks <see cref="Find"/> from its node job instead).
    /// </summary>
    /// <exception cref="ArgumentException">A result span is shorter than <paramref name="steeredPos"/>.</exception>
    public unsafe void Search(
        ReadOnlySpan<Vector3> characterPos,
        ReadOnlySpan<Vector3> steeredPos,
        Span<Vector3> targetPos,
        Span<float> distance,
        Span<int> charaIndex,
        bool allCores = true)
    {
        int n = steeredPos.Length;
        CheckResultLengths(n, targetPos.Length, distance.Length, charaIndex.Length);
        _grid.Build(characterPos);
        if (n == 0)
        {
            return;
        }

        if (_grid.Count == 0)
        {
            targetPos[..n].Clear();
            distance[..n].Fill(-1f);
            charaIndex[..n].Fill(-1);
            return;
        }

        if (!allCores || n < MinUnitsForWorkers)
        {
            for (int i = 0; i < n; i++)
            {
                (targetPos[i], distance[i], charaIndex[i]) = _grid.Find(steeredPos[i]);
            }

            return;
        }

        var scheduler = JobScheduler.Shared;
        int chunks = scheduler.WorkerCount * ChunksPerThread;
        int batch = Math.Max(MinUnitsPerChunk, (n + chunks - 1) / chunks);
        fixed (Vector3* steered = steeredPos)
        fixed (Vector3* targets = targetPos)
        fixed (float* distances = distance)
        fixed (int* indices = charaIndex)
        {
            var job = new PassJob(_grid, steered, targets, distances, indices);
            scheduler.RunRange(ref job, n, batch);
        }
    }

    /// <summary>
    /// Builds the grid of the other side's positions for <see cref="Find"/>, for callers that search
    /// unit by unit (one job invocation per unit). <see cref="Search"/> builds its own.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> characterPos) => _grid.Build(characterPos);

    /// <summary>
    /// The search for one position against the grid of the last <see cref="Build"/> or
    /// <see cref="Search"/>; the same result as <see cref="CalcMostNearPos"/> over those positions.
    /// Safe to call from many threads at once while nobody builds.
    /// </summary>
    public (Vector3 targetPos, float distance, int charaIndex) Find(Vector3 pos) => _grid.Find(pos);

    private static void CheckResultLengths(int n, int targets, int distances, int indices)
    {
        if (targets < n || distances < n || indices < n)
        {
            throw new ArgumentException(
                $"The result spans hold {targets}, {distances} and {indices} slots; {n} steered units need one each.");
        }
    }

    /// <summary>The searches of one fast pass; points at the caller's spans while they are pinned.</summary>
    private readonly unsafe struct PassJob(
        OpponentGrid grid, Vector3* steered, Vector3* targets, float* distances, int* indices) : IRangeJob
    {
        public void Execute(int index) => (targets[index], distances[index], indices[index]) = grid.Find(steered[index]);
    }
}
