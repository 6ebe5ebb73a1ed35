using System.Collections;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Routines;

public class DelaysTests
{
    private sealed class Owner : Component
    {
    }

    private readonly TestWorld _w = TestWorld.Empty();

    private Owner Add(string name) => _w.Scene.CreateObject(name).AddComponent<Owner>();

    private long Frame => _w.World.Time.FrameCount;

    // Frames after the calling frame in which the action ran; -1 when it never ran.
    private int RanAfter(float seconds, DelayClock clock, float dt, int frames = 12)
    {
        var owner = Add("owner");
        _w.Step(1, dt);
        long start = Frame;
        long ranIn = -1;
        _w.World.Delays.RunAfter(owner, seconds, () => ranIn = Frame, clock);
        Assert.Equal(-1, ranIn);
        _w.Step(frames, dt);
        return ranIn < 0 ? -1 : (int)(ranIn - start);
    }

    [Theory]
    // Never in the calling frame, also for 0 or less.
    [InlineData(0f, DelayClock.Game, 1)]
    [InlineData(-1f, DelayClock.Game, 1)]
    [InlineData(0f, DelayClock.Real, 1)]
    [InlineData(0f, DelayClock.CountedGame, 1)]
    [InlineData(float.NaN, DelayClock.Game, 1)]
    // Due exactly on a frame boundary: 3 × 0.1 s reaches 0.3 s although the double sum falls a hair short.
    [InlineData(0.3f, DelayClock.Game, 3)]
    [InlineData(0.3f, DelayClock.Real, 3)]
    [InlineData(0.3f, DelayClock.CountedGame, 3)]
    [InlineData(0.1f, DelayClock.Game, 1)]
    [InlineData(0.05f, DelayClock.Game, 3)]
    [InlineData(0.05f, DelayClock.CountedGame, 3)]
    [InlineData(0.04f, DelayClock.Real, 2)]
    public void An_action_runs_once_in_the_first_later_frame_whose_time_has_reached_its_delay(float seconds, DelayClock clock, int frame)
    {
        float dt = seconds is 0.3f or 0.1f ? 0.1f : 0.02f;
        Assert.Equal(frame, RanAfter(seconds, clock, dt));
    }

    [Fact]
    public void The_counted_clock_counts_the_calling_frame_and_the_game_clock_the_frames_after_it()
    {
        // A long calling frame: the counted wait is due at once in the next frame, the game-time one
        // waits for game time after the call.
        var owner = Add("owner");
        _w.Step(1, 0.1f);
        long start = Frame;
        long counted = -1, game = -1;
        _w.World.Delays.RunAfter(owner, 0.05f, () => counted = Frame, DelayClock.CountedGame);
        _w.World.Delays.RunAfter(owner, 0.05f, () => game = Frame, DelayClock.Game);
        _w.Step(5, 0.02f);
        Assert.Equal(start + 1, counted);
        Assert.Equal(start + 3, game);
    }

    [Theory]
    [InlineData(DelayClock.Game, false)]
    [InlineData(DelayClock.CountedGame, false)]
    [InlineData(DelayClock.Real, true)]
    public void Under_time_scale_zero_only_real_time_waits_run(DelayClock clock, bool runs)
    {
        _w.World.Time.TimeScale = 0f;
        Assert.Equal(runs ? 3 : -1, RanAfter(0.05f, clock, 0.02f, frames: 40));
        _w.World.Time.TimeScale = 1f;
        _w.Step(4);
    }

    [Theory]
    [InlineData(DelayClock.Game)]
    [InlineData(DelayClock.Real)]
    [InlineData(DelayClock.CountedGame)]
    public void Deactivating_the_owner_drops_the_action_for_good_and_disabling_it_does_not(DelayClock clock)
    {
        var dropped = Add("dropped");
        var disabled = Add("disabled");
        var log = new List<string>();
        var handle = _w.World.Delays.RunAfter(dropped, 0.05f, () => log.Add("dropped"), clock);
        _w.World.Delays.RunAfter(disabled, 0.05f, () => log.Add("disabled"), clock);
        dropped.SceneObject.SetActive(false);
        disabled.Enabled = false;
        Assert.True(handle.IsDone);
        _w.Step(5);
        dropped.SceneObject.SetActive(true);
        _w.Step(5);
        Assert.Equal(["disabled"], log);
    }

    [Fact]
    public void An_owner_not_active_in_the_scene_is_refused_with_a_warning()
    {
        var owner = Add("asleep");
        owner.SceneObject.SetActive(false);
        bool ran = false;
        var handle = _w.World.Delays.RunAfter(owner, 0f, () => ran = true);
        _w.Step(3);
        Assert.False(ran);
        Assert.True(handle.IsDone);
        Assert.Contains(_w.World.Log.Entries, e => e.Message.Contains("'asleep'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stopped_handle_ends_its_run_and_a_stale_handle_never_reaches_the_run_that_reuses_its_record()
    {
        var owner = Add("owner");
        var log = new List<string>();
        var first = _w.World.Delays.RunAfter(owner, 0.05f, () => log.Add("first"));
        Assert.False(first.IsDone);
        Assert.Same(owner, first.Owner);
        owner.StopRoutine(first);
        Assert.True(first.IsDone);
        Assert.Null(first.Owner);
        // The next run takes the record the stopped one gave back.
        var second = _w.World.Delays.RunAfter(owner, 0.05f, () => log.Add("second"));
        first.Stop();
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.NotEqual(first, second);
        _w.Step(5);
        Assert.Equal(["second"], log);
        Assert.True(second.IsDone);
        Assert.True(default(DelayHandle).IsDone);
    }

    [Fact]
    public void Delays_resume_in_start_order_among_routines_and_keep_their_turn_from_step_to_step()
    {
        var owner = Add("owner");
        var log = new List<string>();
        var steps = new Steps(log, "steps", 3, 0.02f);
        _w.World.Delays.Run(owner, steps);
        owner.StartRoutine(Routine(log, "routine"));
        _w.World.Delays.RunAfter(owner, 0.04f, () => log.Add("after"));
        _w.Step(2);
        Assert.Equal(["steps 0", "routine 0", "steps 1", "routine 1", "steps 2", "routine 2", "after"], log);
    }

    private static IEnumerator Routine(List<string> log, string name)
    {
        for (int i = 0; ; i++)
        {
            log.Add($"{name} {i}");
            yield return null;
        }
    }

    private sealed class Steps(List<string> log, string name, int count, float wait) : IDelayedSteps
    {
        public Action<int>? during;

        public NextStep Step(int step)
        {
            log?.Add($"{name} {step}");
            during?.Invoke(step);
            return step + 1 < count ? NextStep.After(wait, DelayClock.Game, step + 1) : NextStep.End;
        }
    }

    [Fact]
    public void A_step_that_ends_its_own_run_is_not_resumed_and_its_record_serves_the_run_it_starts()
    {
        var owner = Add("owner");
        var other = Add("other");
        var log = new List<string>();
        var steps = new Steps(log, "s", 5, 0f);
        steps.during = step =>
        {
            if (step == 1)
            {
                owner.StopAllRoutines();
                _w.World.Delays.RunAfter(other, 0f, () => log.Add("started by the step"));
            }
        };
        var run = _w.World.Delays.Run(owner, steps);
        Assert.False(run.IsDone);
        _w.Step(5);
        Assert.True(run.IsDone);
        Assert.Equal(["s 0", "s 1", "started by the step"], log);
        Assert.Equal(0, _w.World.Log.ErrorCount);
    }

    [Fact]
    public void A_run_that_ends_in_its_first_step_is_done_when_started()
    {
        var owner = Add("owner");
        var log = new List<string>();
        var run = _w.World.Delays.Run(owner, new Steps(log, "once", 1, 0f));
        Assert.True(run.IsDone);
        Assert.Equal(["once 0"], log);
    }

    [Fact]
    public void A_throwing_action_ends_only_its_own_run_and_is_logged()
    {
        var owner = Add("owner");
        bool other = false;
        _w.World.Delays.RunAfter(owner, 0f, () => throw new InvalidOperationException("boom"));
        _w.World.Delays.RunAfter(owner, 0f, () => other = true);
        _w.Step();
        Assert.True(other);
        Assert.Equal(1, _w.World.Log.ErrorCount);
    }

    [Fact]
    public void Delays_started_and_dropped_with_their_owners_allocate_nothing_in_steady_state()
    {
        var owners = Enumerable.Range(0, 100).Select(i => Add($"unit {i}")).ToArray();
        Action nothing = () => { };
        var steps = new Steps(null!, "s", 3, 0.01f);
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var o in owners)
            {
                _w.World.Delays.RunAfter(o, 1f, nothing, DelayClock.Game);
                _w.World.Delays.RunAfter(o, 0f, nothing, DelayClock.Real);
                _w.World.Delays.RunAfter(o, 0.5f, nothing, DelayClock.CountedGame);
                _w.World.Delays.Run(o, steps);
            }
            _w.Step(2);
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
}
