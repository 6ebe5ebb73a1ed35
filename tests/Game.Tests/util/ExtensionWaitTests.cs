namespace Volley.Game.Tests;

public class ExtensionWaitTests
{
    private readonly TestScene _t = new();
    private readonly Probe _owner;

    public ExtensionWaitTests()
    {
        _owner = _t.Add("owner").AddComponent<Probe>();
        _t.Step(); // the calling frame: its delta time counts toward the wait
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_runs_inside_the_call(float delay)
    {
        int runs = 0;
        Extension.Wait(_owner, delay, () => runs++);
        Assert.Equal(1, runs);
        _t.Step(3);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(0.05f, 0.02f, 3)]
    [InlineData(0.04f, 0.02f, 2)]
    [InlineData(0.001f, 0.02f, 1)]
    [InlineData(0.3f, 0.1f, 3)]
    public void The_action_runs_in_the_first_frame_whose_preceding_deltas_reach_the_delay(float delay, float dt, int frame)
    {
        _t.Step(1, dt);
        int ranInFrame = -1, stepped = 0;
        _owner.Wait(delay, () => ranInFrame = stepped);
        for (stepped = 1; stepped <= frame + 2; stepped++)
            _t.Step(1, dt);
        Assert.Equal(frame, ranInFrame);
    }

    [Fact]
    public void Deactivating_the_owner_drops_the_wait_for_good()
    {
        bool ran = false;
        _owner.Wait(0.05f, () => ran = true);
        _owner.SceneObject.SetActive(false);
        _t.Step(5);
        _owner.SceneObject.SetActive(true);
        _t.Step(5);
        Assert.False(ran);
    }

    [Fact]
    public void Disabling_only_the_owner_keeps_the_wait()
    {
        bool ran = false;
        _owner.Wait(0.05f, () => ran = true);
        _owner.Enabled = false;
        _t.Step(5);
        Assert.True(ran);
    }

    [Fact]
    public void Waits_started_by_a_finishing_wait_and_after_a_dropped_one_each_run_once_on_time()
    {
        // Bodies of finished waits are reused: a wait started from inside an action, and waits
        // started after others were dropped, must each keep their own delay and action.
        var log = new List<string>();
        var dropped = _t.Add("dropped").AddComponent<Probe>();
        dropped.Wait(0.05f, () => log.Add("dropped"));
        dropped.SceneObject.SetActive(false);
        _owner.Wait(0.03f, () =>
        {
            log.Add("first");
            _owner.Wait(0.05f, () => log.Add("chained"));
            _owner.Wait(0f, () => log.Add("at once"));
        });
        _t.Step(2, 0.02f);
        Assert.Equal(["first", "at once"], log);
        _owner.Wait(0.01f, () => log.Add("later"));
        _t.Step(1, 0.02f);
        Assert.Equal(["first", "at once", "later"], log);
        _t.Step(2, 0.02f);
        Assert.Equal(["first", "at once", "later", "chained"], log);
        _t.Step(5, 0.02f);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void An_action_that_drops_its_own_wait_hands_its_body_on_only_once()
    {
        // The action ends its own routine (it switches its owner off) and starts waits of its own:
        // its body goes back for reuse once, after the action, so no two waits ever share it.
        var log = new List<string>();
        var other = _t.Add("other").AddComponent<Probe>();
        _owner.Wait(0.01f, () =>
        {
            log.Add("first");
            _owner.SceneObject.SetActive(false);
            other.Wait(0.03f, () => log.Add("second"));
        });
        _t.Step(3, 0.02f);
        other.Wait(0.01f, () => log.Add("a"));
        other.Wait(0.01f, () => log.Add("b"));
        _t.Step(5, 0.02f);
        Assert.Equal(["first", "second", "a", "b"], log);
    }

    [Fact]
    public void Waits_dropped_with_their_owners_are_started_again_without_allocating()
    {
        var owners = Enumerable.Range(0, 200).Select(i => _t.Add($"unit {i}").AddComponent<Probe>()).ToArray();
        Action nothing = () => { };
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var o in owners)
                o.RunAfter(1f, nothing);
            _t.Step();
            // Units die while their waits still run.
            foreach (var o in owners)
                o.SceneObject.SetActive(false);
            foreach (var o in owners)
                o.SceneObject.SetActive(true);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        for (int i = 0; i < 3; i++)
            Round();
        Assert.Equal([0L, 0L, 0L], new[] { Round(), Round(), Round() });
    }

    [Fact]
    public void A_stopped_wait_never_runs()
    {
        bool ran = false;
        var handle = _owner.Wait(0.05f, () => ran = true);
        _owner.StopRoutine(handle);
        _t.Step(5);
        Assert.False(ran);
    }

    [Fact]
    public void Game_time_frozen_by_time_scale_zero_holds_the_action_back()
    {
        bool ran = false;
        _t.World.Time.TimeScale = 0f;
        _t.Step();
        _owner.Wait(0.05f, () => ran = true);
        _t.Step(50);
        Assert.False(ran);
        _t.World.Time.TimeScale = 1f;
        _t.Step(4);
        Assert.True(ran);
    }

    [Fact]
    public void A_bound_event_runs_every_listener_once()
    {
        var raised = new BoundEvent();
        var runs = new int[3];
        for (int i = 0; i < runs.Length; i++)
        {
            int k = i;
            raised.AddListener(() => runs[k]++);
        }
        _owner.Wait(0.05f, raised);
        _t.Step(2);
        Assert.Equal([0, 0, 0], runs);
        _t.Step(3);
        Assert.Equal([1, 1, 1], runs);
    }

    [Fact]
    public void An_absent_action_waits_out_the_delay_and_ends()
    {
        int before = _t.World.Routines.ActiveCount;
        var handle = _owner.Wait(0.05f, (Action?)null);
        _owner.Wait(0.05f, (BoundEvent?)null);
        _t.Step(5);
        Assert.True(handle.IsDone);
        Assert.Equal(before, _t.World.Routines.ActiveCount);
        Assert.Equal(0, _t.World.Log.ErrorCount);
    }

    [Fact]
    public void Without_an_owner_nothing_is_scheduled()
    {
        int before = _t.World.Routines.ActiveCount;
        Assert.Throws<NullReferenceException>(() => Extension.Wait(null!, 0f, () => { }));
        Assert.Equal(before, _t.World.Routines.ActiveCount);
    }
}
