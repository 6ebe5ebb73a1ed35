using Volley.Engine.Jobs;

namespace Volley.Engine.Tests.Jobs;

[Collection(JobStatsCollection.Name)]
public sealed class RangeJobTests
{
    [Theory]
    [InlineData(1, 1000, 0)]
    [InlineData(2, 63, 0)]
    [InlineData(4, 1000, 7)]
    [InlineData(15, 10_007, 0)]
    [InlineData(8, 3, 1)]
    [InlineData(4, 0, 0)]
    public void Every_index_runs_once(int workers, int count, int batchSize)
    {
        using var jobs = new JobScheduler(workers);
        for (int pass = 0; pass < 3; pass++)
        {
            var visits = new int[count];
            var job = new CountingJob { Visits = visits, FailAt = -1 };
            jobs.RunRange(ref job, count, batchSize);
            Assert.All(visits, v => Assert.Equal(1, v));
        }
    }

    [Fact]
    public void An_exception_is_thrown_after_the_job_and_the_scheduler_goes_on()
    {
        using var jobs = new JobScheduler(4);
        var visits = new int[1000];
        var failing = new CountingJob { Visits = visits, FailAt = 500 };
        var ex = Assert.Throws<InvalidOperationException>(() => jobs.RunRange(ref failing, visits.Length));
        Assert.Equal("index 500", ex.Message);
        // The failing batch stops at the exception; every other index still ran, once.
        Assert.Equal(0, visits[500]);
        Assert.All(visits, v => Assert.InRange(v, 0, 1));
        Assert.Equal(1, visits[0]);
        Assert.Equal(1, visits[^1]);

        var again = new int[1000];
        var job = new CountingJob { Visits = again, FailAt = -1 };
        jobs.RunRange(ref job, again.Length);
        Assert.All(again, v => Assert.Equal(1, v));
    }

    [Fact]
    public void A_few_large_items_each_run_once_and_side_by_side()
    {
        using var jobs = new JobScheduler(4);
        var visits = new int[3];
        var met = new bool[3];
        // Each item waits until all three have started: on the calling thread alone none would
        // see the others start, and every wait would run out.
        var job = new MeetingJob { Visits = visits, Met = met, Started = new CountdownEvent(3) };
        jobs.RunEach(ref job, visits.Length);
        Assert.All(visits, v => Assert.Equal(1, v));
        Assert.All(met, Assert.True);
    }

    [Fact]
    public void A_range_job_cannot_schedule_another_job()
    {
        using var jobs = new JobScheduler(4);
        var job = new NestingJob { Scheduler = jobs };
        Assert.Throws<InvalidOperationException>(() => jobs.RunRange(ref job, 1000));
    }

    private struct MeetingJob : IRangeJob
    {
        public int[] Visits;
        public bool[] Met;
        public CountdownEvent Started;

        public readonly void Execute(int index)
        {
            Interlocked.Increment(ref Visits[index]);
            Started.Signal();
            Met[index] = Started.Wait(TimeSpan.FromSeconds(10));
        }
    }

    private struct CountingJob : IRangeJob
    {
        public int[] Visits;
        public int FailAt;

        public readonly void Execute(int index)
        {
            if (index == FailAt)
                throw new InvalidOperationException($"index {index}");
            Interlocked.Increment(ref Visits[index]);
        }
    }

    private struct NestingJob : IRangeJob
    {
        public JobScheduler Scheduler;

        public readonly void Execute(int index)
        {
            var inner = this;
            Scheduler.RunRange(ref inner, 1000);
        }
    }
}
