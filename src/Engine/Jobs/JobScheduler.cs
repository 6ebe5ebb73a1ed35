using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Volley.Engine.Jobs;

/// <summary>
/// Runs parallel node jobs on persistent worker threads. <see cref="Run{TJob}"/> splits the node
/// list into batches, wakes the workers, works on batches itself and returns when every batch is
/// done, so a job never outlives the call. Workers that run out of work spin for a short while
/// (a job that follows soon after, in the same frame, starts at once) and then sleep without
/// using the processor. Small lists, and a scheduler of one thread, run on the calling thread.
/// <para>Threads: call <see cref="Run{TJob}"/> from one thread at a time (the main thread); a
/// job may not schedule another job.</para>
/// </summary>
public sealed class JobScheduler : IDisposable
{
    private static readonly object s_sharedLock = new();
    private static JobScheduler? s_shared;

    [ThreadStatic]
    private static bool t_insideJob;

    /// <summary>Below this many nodes a job runs on the calling thread: waking workers costs more.</summary>
    public const int InlineNodeCount = 64;

    private const int BatchesPerThread = 4;
    private const int MinAutoBatch = 16;

    private readonly Thread[] _threads;
    private readonly object _sleepGate = new();
    private readonly object _runLock = new();
    private readonly Dictionary<Type, WorkItem> _items = new();
    private readonly long _spinTicks;
    private WorkItem? _current;
    // High half: generation of the running job; low half: batches not yet claimed.
    private long _cursor;
    private int _generation;
    private int _batchCount;
    private int _completed;
    private int _sleepers;
    private Exception? _failure;
    private volatile bool _disposed;

    /// <summary>
    /// Makes a scheduler that runs jobs on <paramref name="workerCount"/> threads in all, the
    /// calling thread included; 1 runs everything on the calling thread.
    /// </summary>
    public JobScheduler(int workerCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workerCount, 1);
        WorkerCount = workerCount;
        _spinTicks = Stopwatch.Frequency / 5_000; // 200 µs
        _threads = new Thread[workerCount - 1];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(WorkerLoop)
            {
                IsBackground = true,
                Name = $"Volley job worker {i + 1}",
            };
            _threads[i].Start();
        }
    }

    /// <summary>Threads that execute a job, the calling thread included.</summary>
    public int WorkerCount { get; }

    /// <summary>
    /// Threads of the process-wide scheduler at most. A frame's jobs are short (a fraction of a
    /// millisecond); past about eight threads waking and joining them costs more than the extra
    /// threads bring (measured on a 15-core machine: a 2,000-unit frame is fastest at eight).
    /// </summary>
    public const int MaxSharedWorkers = 8;

    /// <summary>
    /// The process-wide scheduler, one thread per processor up to <see cref="MaxSharedWorkers"/>, made at first use. Worlds use it
    /// unless they are given another one.
    /// </summary>
    public static JobScheduler Shared
    {
        get
        {
            var s = Volatile.Read(ref s_shared);
            if (s != null)
                return s;
            lock (s_sharedLock)
                return s_shared ??= new JobScheduler(Math.Clamp(Environment.ProcessorCount, 1, MaxSharedWorkers));
        }
    }

    /// <summary>
    /// Runs <paramref name="job"/> once for every node of <paramref name="nodes"/> and returns when
    /// all invocations are done. The nodes' world positions are read here, on the calling thread,
    /// before any invocation runs. <paramref name="batchSize"/> is the number of consecutive nodes
    /// one thread takes at a time; 0 lets the scheduler choose. The job value is copied for each
    /// executing thread; changes an invocation makes to the job's own fields are not seen by the
    /// caller. An exception thrown by an invocation is thrown again here once the job has ended.
    /// </summary>
    public void Run<TJob>(ref TJob job, NodeList nodes, int batchSize = 0) where TJob : struct, INodeJob
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(batchSize);
        if (t_insideJob)
            throw new InvalidOperationException("A node job cannot schedule another node job.");
        var storage = nodes.Live;
        int count = storage.Count;
        if (count == 0)
            return;
        // The range form copies this value for every executing thread, and with it the node job.
        var range = new NodeRange<TJob>(job, storage.Snapshot());
        RunRange(ref range, count, batchSize);
    }

    /// <summary>
    /// Runs <paramref name="job"/> once for every index from 0 to <paramref name="count"/> − 1 and
    /// returns when all invocations are done, like the node list form but without nodes: for
    /// work over the caller's own arrays. <paramref name="batchSize"/> is the number of consecutive
    /// indices one thread takes at a time; 0 lets the scheduler choose. Small counts run on the
    /// calling thread.
    /// </summary>
    public void RunRange<TJob>(ref TJob job, int count, int batchSize = 0) where TJob : struct, IRangeJob =>
        RunRange(ref job, count, batchSize, InlineNodeCount);

    /// <summary>
    /// Runs <paramref name="job"/> once for every index from 0 to <paramref name="count"/> − 1 like
    /// <see cref="RunRange{TJob}(ref TJob, int, int)"/>, one index at a time per thread, for indices
    /// that are each a large piece of work (a band of the screen, a whole list): they are spread over
    /// the threads even when there are only a few.
    /// </summary>
    public void RunEach<TJob>(ref TJob job, int count) where TJob : struct, IRangeJob =>
        RunRange(ref job, count, 1, 2);

    private void RunRange<TJob>(ref TJob job, int count, int batchSize, int inlineBelow) where TJob : struct, IRangeJob
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegative(batchSize);
        if (t_insideJob)
            throw new InvalidOperationException("A job cannot schedule another job.");
        if (count == 0)
            return;
        var (batch, batches) = Batches(count, batchSize);
        if (WorkerCount == 1 || count < inlineBelow || batches == 1)
        {
            t_insideJob = true;
            try
            {
                for (int i = 0; i < count; i++)
                    job.Execute(i);
            }
            finally
            {
                t_insideJob = false;
            }
            return;
        }
        lock (_runLock)
        {
            var item = RangeItemFor<TJob>();
            item.Job = job;
            item.Count = count;
            item.BatchSize = batch;
            try
            {
                Dispatch(item, batches);
            }
            finally
            {
                item.Job = default;
            }
        }
    }

    /// <summary>
    /// The batch size <see cref="RunRange{TJob}(ref TJob, int, int)"/> chooses for
    /// <paramref name="count"/> indices when left to choose (a few batches per thread), but no
    /// smaller than <paramref name="atLeast"/>: for indices so cheap that a small count is better
    /// taken in larger batches.
    /// </summary>
    internal int BatchSize(int count, int atLeast) => Math.Max(atLeast, Batches(count, 0).Batch);

    /// <summary>How many consecutive items one thread takes at a time, and how many such batches there are.</summary>
    private (int Batch, int Batches) Batches(int count, int batchSize)
    {
        int batch = batchSize > 0 ? batchSize : Math.Max(MinAutoBatch, (count + WorkerCount * BatchesPerThread - 1) / (WorkerCount * BatchesPerThread));
        return (batch, (int)Math.Min(int.MaxValue, ((long)count + batch - 1) / batch));
    }

    // Under the run lock.
    private void Dispatch(WorkItem item, int batches)
    {
        _batchCount = batches;
        _completed = 0;
        _failure = null;
        Volatile.Write(ref _current, item);
        int generation = _generation + 1;
        Interlocked.Exchange(ref _cursor, ((long)generation << 32) | (uint)batches);
        // A full fence before reading the sleeper count: a worker either sees the new
        // generation or is counted as sleeping and gets woken.
        Interlocked.Exchange(ref _generation, generation);
        if (Volatile.Read(ref _sleepers) > 0)
        {
            lock (_sleepGate)
                Monitor.PulseAll(_sleepGate);
        }

        Participate(generation);
        var spinner = default(SpinWait);
        while (Volatile.Read(ref _completed) < batches)
            spinner.SpinOnce(sleep1Threshold: -1);

        Volatile.Write(ref _current, null);
        var failure = _failure;
        _failure = null;
        if (failure != null)
            ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>Stops the worker threads; jobs run after this throw.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        lock (_sleepGate)
            Monitor.PulseAll(_sleepGate);
        foreach (var t in _threads)
            t.Join();
    }

    private RangeItem<TJob> RangeItemFor<TJob>() where TJob : struct, IRangeJob
    {
        if (!_items.TryGetValue(typeof(TJob), out var item))
        {
            item = new RangeItem<TJob>();
            _items.Add(typeof(TJob), item);
        }
        return (RangeItem<TJob>)item;
    }

    private void WorkerLoop()
    {
        int seen = 0;
        while (true)
        {
            int generation = WaitForWork(seen);
            if (generation < 0)
                return;
            seen = generation;
            Participate(generation);
        }
    }

    private int WaitForWork(int seen)
    {
        long spinUntil = Stopwatch.GetTimestamp() + _spinTicks;
        while (true)
        {
            int g = Volatile.Read(ref _generation);
            if (g != seen)
                return g;
            if (_disposed)
                return -1;
            if (Stopwatch.GetTimestamp() < spinUntil)
            {
                Thread.SpinWait(16);
                continue;
            }
            lock (_sleepGate)
            {
                Interlocked.Increment(ref _sleepers);
                while (Volatile.Read(ref _generation) == seen && !_disposed)
                    Monitor.Wait(_sleepGate);
                Interlocked.Decrement(ref _sleepers);
            }
        }
    }

    /// <summary>Claims and runs batches of the job of <paramref name="generation"/> until none is left.</summary>
    private void Participate(int generation)
    {
        while (TryClaim(generation, out int batch))
        {
            // A successful claim means the job of this generation is still running, so the
            // current item and the batch count are its own and stay put until it is done.
            var item = Volatile.Read(ref _current)!;
            t_insideJob = true;
            try
            {
                item.Execute(batch);
            }
            catch (Exception ex)
            {
                Interlocked.CompareExchange(ref _failure, ex, null);
            }
            finally
            {
                t_insideJob = false;
            }
            Interlocked.Increment(ref _completed);
        }
    }

    private bool TryClaim(int generation, out int batch)
    {
        while (true)
        {
            long cursor = Volatile.Read(ref _cursor);
            int remaining = (int)(uint)cursor;
            if ((int)(cursor >> 32) != generation || remaining <= 0)
            {
                batch = -1;
                return false;
            }
            if (Interlocked.CompareExchange(ref _cursor, cursor - 1, cursor) == cursor)
            {
                batch = _batchCount - remaining;
                return true;
            }
        }
    }

    private abstract class WorkItem
    {
        public int Count;
        public int BatchSize;

        public abstract void Execute(int batch);
    }

    private sealed class RangeItem<TJob> : WorkItem where TJob : struct, IRangeJob
    {
        public TJob Job;

        public override void Execute(int batch)
        {
            var job = Job;
            int start = batch * BatchSize;
            int end = Math.Min(Count, start + BatchSize);
            for (int i = start; i < end; i++)
                job.Execute(i);
        }
    }

    /// <summary>A node job over the views read when it was scheduled, run as a range job.</summary>
    private struct NodeRange<TJob>(TJob job, NodeView[] views) : IRangeJob where TJob : struct, INodeJob
    {
        private TJob _job = job;
        private readonly NodeView[] _views = views;

        public void Execute(int index) => _job.Execute(index, in _views[index]);
    }
}
