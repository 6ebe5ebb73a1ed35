using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Volley.Game.Battle.Targeting;

/// <summary>
/// A fixed set of background threads that run the chunks of one piece of work at a time together
/// with the calling thread. Built for passes well under a millisecond, where waking the shared
/// thread pool costs more than the work: after a pass the workers keep watching for the next one
/// for a short while (<see cref="SpinTime"/>) before they go to sleep, and sleeping workers wake
/// each other in a tree so the caller pays for at most two wake-ups.
/// </summary>
/// <remarks>
/// One pass at a time: a caller that finds the pool busy (another thread is running a pass, or a
/// chunk itself asks for one) is told so and runs its work itself. The caller always takes part,
/// so a pass never waits for a worker to wake up before it starts, only for chunks already begun.
/// </remarks>
internal sealed class SpinningWorkerPool
{
    /// <summary>How long an idle worker keeps watching for new work before it sleeps.</summary>
    public static readonly TimeSpan SpinTime = TimeSpan.FromMilliseconds(0.2);

    // Low 32 bits: the next chunk to claim; high 32 bits: the pass number. A claim is a
    // compare-and-swap on the whole value, so a chunk is only ever claimed for the pass that owns
    // it, and a pass's work object cannot change while one of its chunks is still unclaimed or
    // running. Between passes the next chunk reads as Closed, which no chunk count reaches.
    private const long Closed = int.MaxValue;

    private static readonly Lazy<SpinningWorkerPool> s_shared =
        new(() => new SpinningWorkerPool(Math.Max(0, Environment.ProcessorCount - 1)));

    private readonly Worker[] _workers;
    private readonly long _spinTicks;
    private long _state = Closed;
    private IChunkedWork? _work;
    private int _chunkCount;
    private int _pending;
    private int _busy;
    private ExceptionDispatchInfo? _failure;

    public SpinningWorkerPool(int workerCount)
    {
        _spinTicks = (long)(SpinTime.TotalSeconds * Stopwatch.Frequency);
        _workers = new Worker[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            _workers[i] = new Worker();
        }

        for (int i = 0; i < workerCount; i++)
        {
            int id = i;
            var thread = new Thread(() => WorkerLoop(id))
            {
                IsBackground = true,
                Name = $"Targeting worker {id}",
            };
            thread.Start();
        }
    }

    /// <summary>The process-wide pool: one worker per logical processor beyond the caller's.</summary>
    public static SpinningWorkerPool Shared => s_shared.Value;

    /// <summary>Threads that take part in a pass: the workers and the caller.</summary>
    public int ThreadCount => _workers.Length + 1;

    /// <summary>
    /// Runs every chunk of <paramref name="work"/> on the workers and the calling thread and returns
    /// when all have finished. Returns false without running anything when the pool is busy with
    /// another pass; the caller then runs the work itself. An exception thrown by a chunk is
    /// rethrown here after the other chunks have finished.
    /// </summary>
    public bool TryRun(IChunkedWork work, int chunkCount)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentOutOfRangeException.ThrowIfNegative(chunkCount);
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            return false;
        }

        try
        {
            long pass = (Volatile.Read(ref _state) >> 32) + 1;
            Volatile.Write(ref _state, (pass << 32) | Closed);
            _work = work;
            _failure = null;
            Volatile.Write(ref _chunkCount, chunkCount);
            Volatile.Write(ref _pending, chunkCount);
            Interlocked.Exchange(ref _state, pass << 32);

            Wake(0);
            Wake(1);
            Drain();

            // The remaining chunks are already running on workers; yielding the thread would
            // only lengthen the wait.
            while (Volatile.Read(ref _pending) != 0)
            {
                Thread.SpinWait(16);
            }

            Volatile.Write(ref _state, (pass << 32) | Closed);
            _work = null;
            var failure = _failure;
            _failure = null;
            failure?.Throw();
            return true;
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    private bool HasWork()
    {
        long state = Volatile.Read(ref _state);
        return (int)(state & 0xFFFF_FFFF) < Volatile.Read(ref _chunkCount);
    }

    private void Drain()
    {
        while (true)
        {
            long state = Volatile.Read(ref _state);
            int next = (int)(state & 0xFFFF_FFFF);
            if (next >= Volatile.Read(ref _chunkCount))
            {
                return;
            }

            if (Interlocked.CompareExchange(ref _state, state + 1, state) != state)
            {
                continue;
            }

            // The claim succeeded for the pass that is still open, so its work object stays put
            // until this chunk is counted off below.
            try
            {
                _work!.RunChunk(next);
            }
            catch (Exception exception)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(exception), null);
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    private void WorkerLoop(int id)
    {
        var worker = _workers[id];
        while (true)
        {
            WaitForWork(worker);
            Wake(2 * id + 2);
            Wake(2 * id + 3);
            Drain();
        }
    }

    private void WaitForWork(Worker worker)
    {
        long start = Stopwatch.GetTimestamp();
        while (!HasWork())
        {
            if (Stopwatch.GetTimestamp() - start <= _spinTicks)
            {
                Thread.SpinWait(32);
                continue;
            }

            // Announce the sleep before the last look, with a full fence; the waker publishes the
            // work before it looks at the flag. One of the two always sees the other.
            Interlocked.Exchange(ref worker.Sleeping, 1);
            if (!HasWork())
            {
                lock (worker.Gate)
                {
                    while (Volatile.Read(ref worker.Sleeping) == 1 && !HasWork())
                    {
                        Monitor.Wait(worker.Gate);
                    }
                }
            }

            Volatile.Write(ref worker.Sleeping, 0);
            start = Stopwatch.GetTimestamp();
        }
    }

    private void Wake(int id)
    {
        if (id >= _workers.Length)
        {
            return;
        }

        var worker = _workers[id];
        if (Volatile.Read(ref worker.Sleeping) == 0)
        {
            return;
        }

        lock (worker.Gate)
        {
            Volatile.Write(ref worker.Sleeping, 0);
            Monitor.Pulse(worker.Gate);
        }
    }

    private sealed class Worker
    {
        public readonly object Gate = new();
        public int Sleeping;
    }
}
