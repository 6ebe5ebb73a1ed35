namespace Volley.Engine.Jobs;

/// <summary>
/// The registry behind job array handles. A job array is a small value that may be copied freely
/// (into a job, into a field); every copy names a slot and the version the slot had when the array
/// was made. Releasing bumps the slot's version, so every copy sees at once that the array is gone,
/// and the slot is then reused. Slot 0 never holds an array: a default handle is never live.
/// Thread-safe; the liveness check reads without locking.
/// </summary>
internal static unsafe class JobArraySlots
{
    private static readonly object s_lock = new();
    private static int[] s_versions = [1];
    private static nint[] s_blocks = [0];
    private static int[] s_sizeClasses = [0];
    private static int[] s_freeSlots = new int[16];
    private static int s_freeCount;
    private static int s_used = 1;

    public static void Acquire(void* block, int sizeClass, out int slot, out int version)
    {
        lock (s_lock)
        {
            if (s_freeCount > 0)
            {
                slot = s_freeSlots[--s_freeCount];
            }
            else
            {
                slot = s_used++;
                if (slot == s_versions.Length)
                    Grow();
            }
            s_blocks[slot] = (nint)block;
            s_sizeClasses[slot] = sizeClass;
            version = s_versions[slot];
        }
    }

    public static bool IsLive(int slot, int version)
    {
        var versions = Volatile.Read(ref s_versions);
        return (uint)slot < (uint)versions.Length && slot != 0 && Volatile.Read(ref versions[slot]) == version;
    }

    /// <summary>Ends the array if it is still live; false when it was released before.</summary>
    public static bool Release(int slot, int version)
    {
        void* block;
        int sizeClass;
        lock (s_lock)
        {
            if (slot <= 0 || slot >= s_used || s_versions[slot] != version)
                return false;
            // Skip 0 on wrap-around so that no handle made after it can match a default one.
            int next = version + 1;
            Volatile.Write(ref s_versions[slot], next == 0 ? 1 : next);
            block = (void*)s_blocks[slot];
            sizeClass = s_sizeClasses[slot];
            s_blocks[slot] = 0;
            if (s_freeCount == s_freeSlots.Length)
                Array.Resize(ref s_freeSlots, s_freeSlots.Length * 2);
            s_freeSlots[s_freeCount++] = slot;
        }
        if (block != null)
            NativeBlockPool.Return(block, sizeClass);
        return true;
    }

    private static void Grow()
    {
        int size = s_versions.Length * 2;
        var versions = new int[size];
        Array.Copy(s_versions, versions, s_versions.Length);
        for (int i = s_versions.Length; i < size; i++)
            versions[i] = 1;
        Array.Resize(ref s_blocks, size);
        Array.Resize(ref s_sizeClasses, size);
        Volatile.Write(ref s_versions, versions);
    }
}
