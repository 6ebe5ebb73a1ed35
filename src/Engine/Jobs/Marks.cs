namespace Volley.Engine.Jobs;

/// <summary>
/// Scans of the one-byte marks a range job leaves per index (what became of it, or that it was
/// left to the calling thread), for the few indices that hold a given mark.
/// </summary>
internal static class Marks
{
    /// <summary>The first index after <paramref name="after"/> that holds <paramref name="mark"/>, or −1.</summary>
    public static int NextIndexOf(ReadOnlySpan<byte> marks, byte mark, int after)
    {
        int k = marks[(after + 1)..].IndexOf(mark);
        return k < 0 ? -1 : after + 1 + k;
    }
}
