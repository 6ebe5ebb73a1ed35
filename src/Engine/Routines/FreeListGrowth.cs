namespace Volley.Engine.Routines;

/// <summary>
/// How the engine's free lists of reused records grow: when one is found empty, half as many
/// records again as were made so far are made at once (as a list grows its room), no more than the
/// list keeps, so records that keep reaching new peaks are made ever more rarely.
/// </summary>
internal static class FreeListGrowth
{
    /// <summary>
    /// The number of spare records to put on an empty free list now, besides the one asked for;
    /// counts them and that one into <paramref name="made"/>.
    /// </summary>
    public static int Spares(ref int made, int maxFree)
    {
        int more = Math.Clamp(made / 2, 0, maxFree);
        made += more + 1;
        return more;
    }
}
