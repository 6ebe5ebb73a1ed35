using System.Runtime.CompilerServices;

namespace Volley.Engine.Jobs;

/// <summary>
/// A fixed-length array of unmanaged values that parallel node jobs read and write: made
/// zero-filled, kept until <see cref="Dispose"/> releases it (it is not collected), and
/// shared by every copy of the handle, so a job that holds a copy writes into the same memory as
/// its maker. After release every copy throws <see cref="ObjectDisposedException"/> on use; a
/// second release does nothing. The memory comes from a pool, so making and releasing arrays of
/// the sizes seen before allocates nothing on the managed heap.
/// <para>Threads: make and release on one thread at a time (the main thread, by convention);
/// while a job runs, its invocations may read and write distinct elements from any thread.</para>
/// </summary>
public readonly unsafe struct JobArray<T> : IDisposable where T : unmanaged
{
    private readonly T* _data;
    private readonly int _length;
    private readonly int _slot;
    private readonly int _version;

    /// <summary>Makes a zero-filled array of <paramref name="length"/> elements.</summary>
    public JobArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        void* block = NativeBlockPool.Rent(Math.Max(1L, (long)length * sizeof(T)), out int sizeClass);
        _data = (T*)block;
        _length = length;
        JobArraySlots.Acquire(block, sizeClass, out _slot, out _version);
        JobStats.ArrayMade();
    }

    /// <summary>True from making until release; false for a default handle.</summary>
    public bool IsCreated => JobArraySlots.IsLive(_slot, _version);

    public int Length
    {
        get
        {
            ThrowIfReleased();
            return _length;
        }
    }

    /// <summary>The element at <paramref name="index"/>, by reference.</summary>
    public ref T this[int index]
    {
        get
        {
            ThrowIfReleased();
            if ((uint)index >= (uint)_length)
                ThrowIndex(index);
            return ref _data[index];
        }
    }

    /// <summary>The elements as a span; valid until the array is released.</summary>
    public Span<T> AsSpan()
    {
        ThrowIfReleased();
        return new Span<T>(_data, _length);
    }

    /// <summary>Copies the elements into a new managed array (for tests and tools).</summary>
    public T[] ToArray() => AsSpan().ToArray();

    /// <summary>Releases the memory; every copy of this handle is dead from now on.</summary>
    public void Dispose()
    {
        if (JobArraySlots.Release(_slot, _version))
            JobStats.ArrayReleased();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ThrowIfReleased()
    {
        if (!JobArraySlots.IsLive(_slot, _version))
            ThrowReleased();
    }

    private static void ThrowReleased() =>
        throw new ObjectDisposedException(typeof(JobArray<T>).Name, "The job array was released, or never made.");

    private void ThrowIndex(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, $"Index {index} is outside the job array of length {_length}.");
}
