using System.Numerics;
using Volley.Engine.Jobs;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Jobs;

[Collection(JobStatsCollection.Name)]
public sealed class JobSchedulerTests
{
    public static TheoryData<int, int, int> Layouts => new()
    {
        // workers, nodes, batch size (0: the scheduler's choice)
        { 1, 1000, 0 },
        { 2, 63, 0 },
        { 2, 64, 1 },
        { 4, 1000, 0 },
        { 4, 1000, 7 },
        { 15, 10_007, 0 },
        { 15, 10_007, 10_000 },
        { 8, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_slot_is_written_once_and_results_equal_a_sequential_run(int workers, int count, int batchSize)
    {
        var scene = TestWorld.Empty().Scene;
        var rng = new Random(count * 31 + workers);
        // Some nodes sit under moved and scaled parents, so the world position is not the local one.
        var parent = scene.CreateObject("parent");
        parent.Node.LocalPosition = new Vector3(3, -2, 5);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        var targets = new Vector3[200];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = RandomPoint(rng, 20f);
        var objects = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = scene.CreateObject($"u{i}", i % 3 == 0 ? parent.Node : null);
            objects[i].Node.LocalPosition = RandomPoint(rng, 10f);
        }

        using var jobs = new JobScheduler(workers);
        for (int pass = 0; pass < 5; pass++)
        {
            using var nodes = new NodeList(count);
            foreach (var o in objects)
                nodes.Add(o.Node);
            using var others = new JobArray<Vector3>(targets.Length);
            targets.CopyTo(others.AsSpan());
            using var nearest = new JobArray<int>(count);
            using var distance = new JobArray<float>(count);
            using var visits = new JobArray<int>(count);
            var job = new NearestJob { Others = others, Nearest = nearest, Distance = distance, Visits = visits };
            jobs.Run(ref job, nodes, batchSize);

            for (int i = 0; i < count; i++)
            {
                var (index, d) = NearestJob.Search(objects[i].Node.Position, targets);
                Assert.Equal(1, visits[i]);
                Assert.Equal(index, nearest[i]);
                Assert.Equal(d, distance[i]);
            }
        }
    }

    [Fact]
    public void An_exception_in_an_invocation_is_thrown_after_the_job_and_the_scheduler_goes_on()
    {
        var scene = TestWorld.Empty().Scene;
        using var jobs = new JobScheduler(4);
        using var nodes = new NodeList(1000);
        for (int i = 0; i < 1000; i++)
            nodes.Add(scene.CreateObject($"u{i}").Node);
        using var visits = new JobArray<int>(1000);

        var failing = new FailingJob { Visits = visits, FailAt = 505 };
        var ex = Assert.Throws<InvalidOperationException>(() => jobs.Run(ref failing, nodes, 10));
        Assert.Contains("505", ex.Message);
        // Only the batch that threw (nodes 500 to 509) stopped early, at 505; every other node ran once.
        var ran = visits.ToArray();
        Assert.Equal(1000 - 5, ran.Count(v => v == 1));
        Assert.All(ran[505..510], v => Assert.Equal(0, v));

        visits.AsSpan().Clear();
        var ok = new FailingJob { Visits = visits, FailAt = -1 };
        jobs.Run(ref ok, nodes);
        Assert.All(visits.ToArray(), v => Assert.Equal(1, v));
    }

    [Fact]
    public void A_job_cannot_schedule_another_job()
    {
        var scene = TestWorld.Empty().Scene;
        using var jobs = new JobScheduler(2);
        using var nodes = new NodeList(1);
        nodes.Add(scene.CreateObject("u").Node);
        var job = new NestingJob { Scheduler = jobs, Nodes = nodes };
        Assert.Throws<InvalidOperationException>(() => jobs.Run(ref job, nodes));
    }

    [Fact]
    public void A_disposed_scheduler_refuses_jobs()
    {
        var jobs = new JobScheduler(3);
        jobs.Dispose();
        using var nodes = new NodeList(0);
        var job = new FailingJob();
        Assert.Throws<ObjectDisposedException>(() => jobs.Run(ref job, nodes));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JobScheduler(0));
    }

    private static Vector3 RandomPoint(Random rng, float size) =>
        new((float)(rng.NextDouble() * 2 - 1) * size, (float)(rng.NextDouble() * 2 - 1) * size, (float)(rng.NextDouble() * 2 - 1) * size);

    private struct NearestJob : INodeJob
    {
        public JobArray<Vector3> Others;
        public JobArray<int> Nearest;
        public JobArray<float> Distance;
        public JobArray<int> Visits;

        public void Execute(int index, in NodeView node)
        {
            var others = Others.AsSpan();
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < others.Length; i++)
            {
                float d = Vector3.Distance(node.Position, others[i]);
                if (d < bestDistance)
                {
                    best = i;
                    bestDistance = d;
                }
            }
            Nearest[index] = best;
            Distance[index] = bestDistance;
            Visits[index]++;
        }

        public static (int Index, float Distance) Search(Vector3 p, Vector3[] others)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int i = 0; i < others.Length; i++)
            {
                float d = Vector3.Distance(p, others[i]);
                if (d < bestDistance)
                {
                    best = i;
                    bestDistance = d;
                }
            }
            return (best, bestDistance);
        }
    }

    private struct FailingJob : INodeJob
    {
        public JobArray<int> Visits;
        public int FailAt;

        public void Execute(int index, in NodeView node)
        {
            if (index == FailAt)
                throw new InvalidOperationException($"node {index}");
            Visits[index]++;
        }
    }

    private struct NestingJob : INodeJob
    {
        public JobScheduler Scheduler;
        public NodeList Nodes;

        public void Execute(int index, in NodeView node)
        {
            var inner = this;
            Scheduler.Run(ref inner, Nodes);
        }
    }
}
