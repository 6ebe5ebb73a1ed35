using System.Collections;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.SceneGraph;

public class FrameAllocationTests
{
    private sealed class Ticker : Component
    {
        public int ticks;

        protected internal override void Update() => ticks++;
    }

    private static IEnumerator Loop(WaitSeconds wait, WaitRealSeconds realWait)
    {
        while (true)
        {
            yield return null;
            yield return wait;
            yield return realWait;
        }
    }

    [Fact]
    public void Frames_in_steady_state_allocate_nothing()
    {
        var w = TestWorld.Empty();
        var wait = new WaitSeconds(0.05f);
        var realWait = new WaitRealSeconds(0.03f);
        var tickers = new List<Ticker>();
        for (int i = 0; i < 50; i++)
        {
            var obj = w.Scene.CreateObject($"unit {i}");
            tickers.Add(obj.AddComponent<Ticker>());
            obj.AddComponent<Probe>().Enabled = false;
            if (i % 5 == 0)
                obj.SetActive(false);
            else
                tickers[^1].StartRoutine(Loop(wait, realWait));
        }
        w.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(40, w.World.Routines.ActiveCount);
        Assert.Equal(210, tickers[1].ticks);
    }

    // A body that waits one frame and then counts; made once and started again and again.
    private sealed class OneFrame : IEnumerator
    {
        private int _step;
        public int runs;

        public OneFrame Reset() { _step = 0; return this; }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_step++ == 0)
                return true;
            runs++;
            return false;
        }

        void IEnumerator.Reset() => _step = 0;
    }

    [Fact]
    public void Routines_and_tweens_started_without_a_handle_reuse_their_records()
    {
        var w = TestWorld.Empty();
        var owner = w.Scene.CreateObject("owner").AddComponent<Ticker>();
        var body = new OneFrame();
        float value = 0f;
        int completed = 0;
        Action<float> setter = v => value = v;
        Action done = () => completed++;
        Func<float, float, float, float> lerp = (a, b, t) => a + (b - a) * t;
        void StartBoth()
        {
            Assert.True(owner.RunRoutine(body.Reset()));
            w.World.Tweens.Run(0f, 1f, 0.02f, setter, lerp, owner, done);
        }
        StartBoth();
        w.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            StartBoth();
            w.Step(3);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(101, body.runs);
        Assert.Equal(101, completed);
        Assert.Equal(1f, value);
        Assert.Equal(0, w.World.Routines.ActiveCount);
        Assert.Equal(0, w.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_routine_without_a_handle_on_an_inactive_owner_does_not_run()
    {
        var w = TestWorld.Empty();
        var owner = w.Scene.CreateObject("owner").AddComponent<Ticker>();
        owner.SceneObject.SetActive(false);
        var body = new OneFrame();

        Assert.False(owner.RunRoutine(body.Reset()));
        w.Step(3);

        Assert.Equal(0, body.runs);
        Assert.Equal(0, w.World.Routines.ActiveCount);
    }

    [Fact]
    public void Switching_pooled_objects_on_and_off_allocates_nothing()
    {
        var w = TestWorld.Empty();
        var pool = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            var obj = w.Scene.CreateObject($"pooled {i}");
            obj.AddComponent<Ticker>();
            obj.CreateChild("part").AddComponent<Ticker>();
            pool.Add(obj);
        }
        w.Step(2);
        foreach (var obj in pool)
        {
            obj.SetActive(false);
            obj.SetActive(true);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10; round++)
        {
            foreach (var obj in pool)
                obj.SetActive(false);
            w.Step();
            foreach (var obj in pool)
                obj.SetActive(true);
            w.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
