namespace Volley.Game.Battle.Targeting;

/// <summary>
/// Work split into numbered chunks that may run in any order and in parallel; each chunk touches
/// only its own part of the output.
/// </summary>
internal interface IChunkedWork
{
    /// <summary>Runs chunk <paramref name="chunk"/> (0-based). Called on any thread.</summary>
    void RunChunk(int chunk);
}
