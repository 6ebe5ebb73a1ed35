namespace Volley.Engine.Jobs;

/// <summary>
/// Process-wide counts of job memory that has been made and not yet released, so tests and
/// diagnostics can tell that every pass released what it made. Any thread may read them.
/// </summary>
public static class JobStats
{
    private static int s_liveArrays;
    private static int s_liveNodeLists;

    /// <summary>Job arrays made and not yet released.</summary>
    public static int LiveArrays => Volatile.Read(ref s_liveArrays);

    /// <summary>Node lists made and not yet released.</summary>
    public static int LiveNodeLists => Volatile.Read(ref s_liveNodeLists);

    internal static void ArrayMade() => Interlocked.Increment(ref s_liveArrays);

    internal static void ArrayReleased() => Interlocked.Decrement(ref s_liveArrays);

    internal static void NodeListMade() => Interlocked.Increment(ref s_liveNodeLists);

    internal static void NodeListReleased() => Interlocked.Decrement(ref s_liveNodeLists);
}
