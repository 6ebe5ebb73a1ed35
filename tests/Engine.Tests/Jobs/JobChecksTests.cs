using System.Runtime.InteropServices;
using Volley.Engine.Jobs;

namespace Volley.Engine.Tests.Jobs;

/// <summary>The checks of the job layer: bad calls are refused, released handles stay dead however many there are.</summary>
[Collection(JobStatsCollection.Name)]
public sealed class JobChecksTests
{
    public enum Call
    {
        RangeOnDisposed,
        SmallRangeOnDisposed,
        RangeWithNegativeCount,
        RangeWithNegativeBatch,
        NodesWithNegativeBatch,
        NodeListWithNegativeCapacity,
        ArrayWithNegativeLength,
    }

    [Theory]
    [InlineData(Call.RangeOnDisposed, typeof(ObjectDisposedException))]
    [InlineData(Call.SmallRangeOnDisposed, typeof(ObjectDisposedException))] // small counts would run inline
    [InlineData(Call.RangeWithNegativeCount, typeof(ArgumentOutOfRangeException))]
    [InlineData(Call.RangeWithNegativeBatch, typeof(ArgumentOutOfRangeException))]
    [InlineData(Call.NodesWithNegativeBatch, typeof(ArgumentOutOfRangeException))]
    [InlineData(Call.NodeListWithNegativeCapacity, typeof(ArgumentOutOfRangeException))]
    [InlineData(Call.ArrayWithNegativeLength, typeof(ArgumentOutOfRangeException))]
    public void Bad_calls_are_refused_and_run_nothing(Call call, Type expected)
    {
        var jobs = new JobScheduler(3);
        if (call is Call.RangeOnDisposed or Call.SmallRangeOnDisposed)
            jobs.Dispose();
        var visits = new int[1000];
        var job = new CountingJob { Visits = visits };
        var scene = TestWorld.Empty().Scene;
        using var nodes = new NodeList(1);
        nodes.Add(scene.CreateObject("u").Node);
        var nodeJob = new NodeCountingJob { Visits = visits };
        int arrays = JobStats.LiveArrays, lists = JobStats.LiveNodeLists;

        var ex = Record.Exception(() =>
        {
            switch (call)
            {
                case Call.RangeOnDisposed:
                    jobs.RunRange(ref job, visits.Length);
                    break;
                case Call.SmallRangeOnDisposed:
                    jobs.RunRange(ref job, 3);
                    break;
                case Call.RangeWithNegativeCount:
                    jobs.RunRange(ref job, -1);
                    break;
                case Call.RangeWithNegativeBatch:
                    jobs.RunRange(ref job, visits.Length, -1);
                    break;
                case Call.NodesWithNegativeBatch:
                    jobs.Run(ref nodeJob, nodes, -1);
                    break;
                case Call.NodeListWithNegativeCapacity:
                    _ = new NodeList(-1);
                    break;
                case Call.ArrayWithNegativeLength:
                    _ = new JobArray<int>(-1);
                    break;
            }
        });
        jobs.Dispose();

        Assert.IsType(expected, ex);
        Assert.All(visits, v => Assert.Equal(0, v));
        Assert.Equal((arrays, lists), (JobStats.LiveArrays, JobStats.LiveNodeLists));
    }

    [Fact]
    public async Task A_scheduler_whose_workers_have_gone_to_sleep_still_shuts_down()
    {
        var jobs = new JobScheduler(4);
        var visits = new int[1000];
        var job = new CountingJob { Visits = visits };
        jobs.RunRange(ref job, visits.Length);
        // Long past the workers' spin: they wait on their signal now.
        await Task.Delay(100);

        var shutdown = Task.Run(jobs.Dispose);
        Assert.True(await Task.WhenAny(shutdown, Task.Delay(TimeSpan.FromSeconds(30))) == shutdown, "Dispose did not return");
        Assert.All(visits, v => Assert.Equal(1, v));
        Assert.Throws<ObjectDisposedException>(() => jobs.RunRange(ref job, visits.Length));
    }

    [Fact]
    public void A_world_runs_its_jobs_on_the_scheduler_it_is_given()
    {
        var world = new World();
        Assert.Same(JobScheduler.Shared, world.Jobs);
        using var own = new JobScheduler(1);
        world.Jobs = own;
        Assert.Same(own, world.Jobs);
    }

    [Fact]
    public void Many_arrays_released_together_stay_dead_and_their_slots_serve_new_ones()
    {
        var first = new JobArray<int>[200];
        for (int i = 0; i < first.Length; i++)
            first[i] = new JobArray<int>(3);
        foreach (var a in first)
            a.Dispose();

        var second = new JobArray<int>[first.Length];
        for (int i = 0; i < second.Length; i++)
        {
            second[i] = new JobArray<int>(3);
            second[i][0] = i;
        }

        Assert.All(first, a =>
        {
            Assert.False(a.IsCreated);
            Assert.Throws<ObjectDisposedException>(() => a[0]);
        });
        for (int i = 0; i < second.Length; i++)
            Assert.Equal([i, 0, 0], second[i].ToArray());
        foreach (var a in second)
            a.Dispose();
    }

    [Fact]
    public unsafe void Released_memory_serves_the_next_arrays_of_its_size_also_after_many_were_released_at_once()
    {
        static nint Address(JobArray<int> a) => (nint)System.Runtime.CompilerServices.Unsafe.AsPointer(ref a[0]);

        var one = new JobArray<int>(700);
        nint first = Address(one);
        one.Dispose();
        using (var again = new JobArray<int>(700))
            Assert.Equal(first, Address(again));

        var many = new JobArray<int>[12];
        for (int i = 0; i < many.Length; i++)
            many[i] = new JobArray<int>(700);
        var released = many.Select(Address).ToHashSet();
        foreach (var a in many)
            a.Dispose();
        for (int i = 0; i < many.Length; i++)
            many[i] = new JobArray<int>(700);

        Assert.Equal(released, many.Select(Address).ToHashSet());
        foreach (var a in many)
            a.Dispose();
    }

    [Fact]
    public void Node_lists_have_the_room_asked_for_and_grow_past_it_whatever_the_pool_held()
    {
        // Sizes no other test uses, so that whatever storage the pool hands out has to grow.
        var small = new NodeList(2);
        small.Dispose();
        using (var large = new NodeList(300_007))
        {
            Assert.True(large.Capacity >= 300_007);
            Assert.Equal(0, large.Count);
        }

        var scene = TestWorld.Empty().Scene;
        var first = scene.CreateObject("first").Node;
        var last = scene.CreateObject("last").Node;
        using var list = new NodeList(0);
        int room = list.Capacity;
        for (int i = 0; i < room; i++)
            list.Add(first);
        list.Add(last);

        Assert.Equal(room + 1, list.Count);
        Assert.True(list.Capacity > room);
        Assert.Same(first, list[0]);
        Assert.Same(last, list[room]);
    }

    [Fact]
    public void An_array_larger_than_the_job_memory_serves_is_refused_before_taking_any()
    {
        int arrays = JobStats.LiveArrays;
        var ex = Assert.ThrowsAny<OutOfMemoryException>(() => new JobArray<Megabyte>(1 << 30));
        Assert.Contains("larger than the job memory pool serves", ex.Message, StringComparison.Ordinal);
        Assert.Equal(arrays, JobStats.LiveArrays);
    }

    [StructLayout(LayoutKind.Sequential, Size = 1 << 20)]
    private struct Megabyte
    {
        public byte First;
    }

    private struct CountingJob : IRangeJob
    {
        public int[] Visits;

        public readonly void Execute(int index) => Interlocked.Increment(ref Visits[index]);
    }

    private struct NodeCountingJob : INodeJob
    {
        public int[] Visits;

        public readonly void Execute(int index, in NodeView node) => Interlocked.Increment(ref Visits[index]);
    }
}
