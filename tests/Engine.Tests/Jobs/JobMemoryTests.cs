using System.Numerics;
using Volley.Engine.Jobs;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Jobs;

[Collection(JobStatsCollection.Name)]
public sealed class JobMemoryTests
{
    [Fact]
    public void Arrays_are_zero_filled_even_when_their_memory_is_reused()
    {
        for (int round = 0; round < 3; round++)
        {
            using var a = new JobArray<long>(1000);
            Assert.All(a.ToArray(), v => Assert.Equal(0L, v));
            for (int i = 0; i < a.Length; i++)
                a[i] = i + 1;
        }
        using var empty = new JobArray<Vector3>(0);
        Assert.Equal(0, empty.Length);
        Assert.True(empty.IsCreated);
    }

    [Fact]
    public void Copies_share_the_memory_and_all_die_at_release()
    {
        var a = new JobArray<int>(4);
        var copy = a;
        copy[2] = 7;
        Assert.Equal(7, a[2]);
        a.Dispose();

        Assert.False(copy.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => copy[0]);
        Assert.Throws<ObjectDisposedException>(() => a.Length);
        Assert.Throws<ObjectDisposedException>(() => a.AsSpan());

        // The slot is reused by the next array; the old handles must stay dead.
        using var b = new JobArray<int>(4);
        Assert.Throws<ObjectDisposedException>(() => a[0]);
        b[0] = 1;
        Assert.Equal(1, b[0]);
    }

    [Fact]
    public void Default_handles_are_never_live()
    {
        var array = default(JobArray<float>);
        var list = default(NodeList);
        Assert.False(array.IsCreated);
        Assert.False(list.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => array[0]);
        Assert.Throws<ObjectDisposedException>(() => list.Count);
        array.Dispose();
        list.Dispose();
    }

    [Fact]
    public void Index_outside_the_array_throws()
    {
        using var a = new JobArray<int>(3);
        Assert.Throws<ArgumentOutOfRangeException>(() => a[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => a[-1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new JobArray<int>(-1));
    }

    [Fact]
    public void Node_lists_keep_order_grow_past_capacity_and_die_at_release()
    {
        var scene = TestWorld.Empty().Scene;
        var nodes = Enumerable.Range(0, 5).Select(i => scene.CreateObject($"n{i}").Node).ToArray();

        var list = new NodeList(2);
        Assert.True(list.Capacity >= 2);
        foreach (var n in nodes)
            list.Add(n);
        Assert.Equal(5, list.Count);
        Assert.Equal(nodes, Enumerable.Range(0, 5).Select(i => list[i]));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[5]);
        Assert.Throws<ArgumentNullException>(() => list.Add(null!));

        var copy = list;
        list.Dispose();
        Assert.Throws<ObjectDisposedException>(() => copy.Count);
        Assert.Throws<ObjectDisposedException>(() => copy[0]);
        Assert.Throws<ObjectDisposedException>(() => copy.Add(nodes[0]));

        // The pooled storage is handed to the next list empty, and the old handle stays dead.
        using var next = new NodeList(1);
        Assert.Equal(0, next.Count);
        Assert.Throws<ObjectDisposedException>(() => list.Count);
    }

    [Fact]
    public void Every_pass_releases_what_it_made_and_double_release_counts_once()
    {
        int arrays = JobStats.LiveArrays, lists = JobStats.LiveNodeLists;
        var scene = TestWorld.Empty().Scene;
        using var jobs = new JobScheduler(4);

        var a = new JobArray<float>(10);
        var l = new NodeList(10);
        Assert.Equal(arrays + 1, JobStats.LiveArrays);
        Assert.Equal(lists + 1, JobStats.LiveNodeLists);
        a.Dispose();
        a.Dispose();
        l.Dispose();
        l.Dispose();
        Assert.Equal(arrays, JobStats.LiveArrays);
        Assert.Equal(lists, JobStats.LiveNodeLists);

        var objects = Enumerable.Range(0, 300).Select(i => scene.CreateObject($"u{i}")).ToArray();
        for (int pass = 0; pass < 20; pass++)
        {
            using var nodes = new NodeList(objects.Length);
            foreach (var o in objects)
                nodes.Add(o.Node);
            using var result = new JobArray<Vector3>(objects.Length);
            var job = new CopyPositionJob { Result = result };
            jobs.Run(ref job, nodes);
        }
        Assert.Equal(arrays, JobStats.LiveArrays);
        Assert.Equal(lists, JobStats.LiveNodeLists);
    }

    [Fact]
    public void Running_over_a_released_list_throws()
    {
        using var jobs = new JobScheduler(2);
        var list = new NodeList(1);
        list.Dispose();
        var job = new CopyPositionJob();
        Assert.Throws<ObjectDisposedException>(() => jobs.Run(ref job, list));
    }

    private struct CopyPositionJob : INodeJob
    {
        public JobArray<Vector3> Result;

        public void Execute(int index, in NodeView node) => Result[index] = node.Position;
    }
}
