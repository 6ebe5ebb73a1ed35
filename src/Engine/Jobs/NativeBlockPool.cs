using System.Numerics;
using System.Runtime.InteropServices;

namespace Volley.Engine.Jobs;

/// <summary>
/// Unmanaged memory for job arrays, kept in power-of-two size classes and reused: a pass that
/// makes and releases the same arrays as the pass before takes its memory from the free lists and
/// allocates nothing. Memory is kept for the life of the process (the peak of one pass is small).
/// Thread-safe.
/// </summary>
internal static unsafe class NativeBlockPool
{
    private const int MinShift = 6; // 64 bytes: one cache line, also the alignment
    private const int ClassCount = 40;
    private static readonly object s_lock = new();
    private static readonly nint[][] s_free = new nint[ClassCount][];
    private static readonly int[] s_freeCount = new int[ClassCount];

    /// <summary>A zero-filled block of at least <paramref name="bytes"/> bytes and its size class.</summary>
    public static void* Rent(long bytes, out int sizeClass)
    {
        sizeClass = ClassOf(bytes);
        void* block = null;
        lock (s_lock)
        {
            var list = s_free[sizeClass];
            int n = s_freeCount[sizeClass];
            if (n > 0)
            {
                block = (void*)list[n - 1];
                s_freeCount[sizeClass] = n - 1;
            }
        }
        if (block == null)
            block = NativeMemory.AlignedAlloc((nuint)(1L << (sizeClass + MinShift)), 1 << MinShift);
        NativeMemory.Clear(block, (nuint)bytes);
        return block;
    }

    public static void Return(void* block, int sizeClass)
    {
        lock (s_lock)
        {
            var list = s_free[sizeClass];
            int n = s_freeCount[sizeClass];
            if (list == null || n == list.Length)
            {
                var grown = new nint[Math.Max(4, n * 2)];
                if (list != null)
                    Array.Copy(list, grown, n);
                s_free[sizeClass] = list = grown;
            }
            list[n] = (nint)block;
            s_freeCount[sizeClass] = n + 1;
        }
    }

    private static int ClassOf(long bytes)
    {
        if (bytes <= 1L << MinShift)
            return 0;
        int shift = 64 - BitOperations.LeadingZeroCount((ulong)(bytes - 1));
        int sizeClass = shift - MinShift;
        if (sizeClass >= ClassCount)
            throw new InsufficientMemoryException($"A job array of {bytes} bytes is larger than the job memory pool serves.");
        return sizeClass;
    }
}
