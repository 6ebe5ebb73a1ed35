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
