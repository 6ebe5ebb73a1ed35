using Volley.Engine.Events;

namespace Volley.Engine.Tests.Events;

public class BoundEventTests
{
    [Fact]
    public void Listeners_run_in_the_order_added_over_the_list_as_it_stood_when_raised()
    {
        var e = new BoundEvent();
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void Second() => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            e.AddListener(Late);
            e.RemoveListener(Second);
        });
        e.AddListener(Second);
        e.AddListener(() => calls.Add("third"));

        e.Invoke();
        Assert.Equal(["first", "second", "third"], calls);

        calls.Clear();
        e.Invoke();
        Assert.Equal(["first", "third", "late"], calls);
    }

    [Fact]
    public void Remove_takes_out_one_equal_listener_and_ignores_unknown_ones()
    {
        var e = new BoundEvent<int>();
        int sum = 0;
        void Add(int n) => sum += n;
        e.AddListener(Add);
        e.AddListener(Add);

        e.RemoveListener(Add);
        e.RemoveListener(n => sum -= 100);
        e.Invoke(5);

        Assert.Equal(5, sum);
        Assert.Equal(1, e.ListenerCount);
        e.RemoveAllListeners();
        e.Invoke(5);
        Assert.Equal(5, sum);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_with_its_object_s_name_and_the_others_still_run()
    {
        var w = TestWorld.Empty();
        var owner = w.Scene.CreateObject("Button").AddComponent<Hooks>();
        var e = new BoundEvent<string>();
        var heard = new List<string>();
        e.AddListener(s => heard.Add("before " + s));
        e.AddListener(s => throw new InvalidOperationException($"{owner.Name} cannot take {s}"));
        e.AddListener(s => heard.Add("after " + s));
        owner.onUpdate = _ => e.Invoke("click");

        w.Step();

        Assert.Equal(["before click", "after click"], heard);
        var error = Assert.Single(w.Errors);
        Assert.Contains("'Button'", error);
        Assert.Contains("cannot take click", error);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var e = new BoundEvent();
        var t = new BoundEvent<int>();
        int calls = 0;
        e.AddListener(() => calls++);
        t.AddListener(n => calls += n);
        e.Invoke();
        t.Invoke(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            e.Invoke();
            t.Invoke(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(202, calls);
    }
}
