/*
 * Checks how routines behave as seen from a component: when they step, how waits are measured, how
 * routines nest or wait on one another, and how stopping, deactivation and exceptions end them.
 * Many tests share a pattern: Setup gives a world whose probe "R" has already started in frame 1,
 * a routine writes lines to the world's journal, w.Step advances frames, and the lines or the
 * handle's IsDone are compared. Taking the journal empties it, so some tests take it beforehand to
 * drop earlier lines.
 */
using System.Collections;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>Notes "name:step k @frame" in the journal at each step of a routine.</summary>
    private static IEnumerator Steps(Component owner, string name, params object?[] yields)
    {
        for (int k = 0; k < yields.Length; k++)
        {
            Journal.Note(owner, $"{name} {k} @{owner.Time.FrameCount}");
            yield return yields[k];
        }
        Journal.Note(owner, $"{name} end @{owner.Time.FrameCount}");
    }

    private static (TestWorld World, Probe Owner) Setup() => TestWorld.WithStartedProbe("R");

    /// <summary>The frame in which the routine ran past its wait, counted from the frame it was started in.</summary>
    private static int FramesUntilResumed(TestWorld w, Probe owner, object wait, float dt, int limit = 200)
    {
        long started = owner.Time.FrameCount;
        var routine = owner.StartRoutine(Steps(owner, "w", wait));
        // The limit turns a wait that never ends into -1 instead of an endless loop.
        for (int i = 0; i < limit && !routine.IsDone; i++)
            w.Step(1, dt);
        return routine.IsDone ? (int)(owner.Time.FrameCount - started) : -1;
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_yield_null_resumes_each_next_frame()
    {
        var (w, owner) = Setup();

        owner.StartRoutine(Steps(owner, "r", null, null));
        Assert.Equal(["R:r 0 @1"], w.Journal.Take());

        w.Step();
        Assert.Equal(["R:Update", "R:r 1 @2"], w.Journal.Take());
        w.Step();
        Assert.Equal(["R:Update", "R:r end @3"], w.Journal.Take());
    }

    [Fact]
    public void A_routine_started_in_a_per_frame_call_does_not_step_again_in_the_same_frame()
    {
        var w = TestWorld.Empty();
        var c = w.Scene.CreateObject("R").AddComponent<Hooks>();
        w.Step();
        c.onUpdate = x =>
        {
            x.StartRoutine(Steps(x, "r", null, new WaitSeconds(0f)));
            // Without this, each later update would start another routine and add its lines.
            x.onUpdate = null;
        };
        w.Journal.Take();

        w.Step();
        // Routines are stepped after the update calls, as the order of lines in the test above
        // shows, so one started during an update could be stepped twice in frame 2 if the runner
        // did not hold it back.
        Assert.Equal(["R:r 0 @2"], w.Journal.Take());
        w.Step();
        Assert.Equal(["R:r 1 @3"], w.Journal.Take());
        w.Step();
        Assert.Equal(["R:r end @4"], w.Journal.Take());
    }

    /// <summary>
    /// Scaled frame time adds up until it reaches the wait: 0.25 s at 0.1 s a frame passes 0.1 and
    /// 0.2 and is met at 0.3, in the third frame; at scale 2 a frame adds 0.2, so 0.3 s takes two.
    /// A wait of zero or less still costs one frame, also at scale 0 or with a frame time that is
    /// not a number. As doubles, three times 0.1f lies just below 0.3f, so the first row also
    /// guards against resuming a frame late.
    /// </summary>
    [Theory]
    // dt, game wait seconds, time scale, frames until the routine goes on
    [InlineData(0.1f, 0.3f, 1f, 3)]
    [InlineData(0.1f, 0.1f, 1f, 1)]
    [InlineData(0.1f, 0.25f, 1f, 3)]
    [InlineData(0.1f, 1f, 1f, 10)]
    [InlineData(0.02f, 0.05f, 1f, 3)]
    [InlineData(1f / 60f, 1f, 1f, 60)]
    [InlineData(0.1f, 0f, 1f, 1)]
    [InlineData(0.1f, -1f, 1f, 1)]
    [InlineData(float.NaN, 0f, 1f, 1)]
    [InlineData(0.5f, 0.3f, 1f, 3)] // frame time capped at 0.1 s
    [InlineData(0.1f, 0.3f, 2f, 2)]
    [InlineData(0.1f, 0.3f, 0.5f, 6)]
    [InlineData(0.1f, 0f, 0f, 1)]
    public void A_game_time_wait_resumes_in_the_first_later_frame_that_reaches_it(float dt, float seconds, float timeScale, int frames)
    {
        var (w, owner) = Setup();
        w.World.Time.TimeScale = timeScale;

        Assert.Equal(frames, FramesUntilResumed(w, owner, new WaitSeconds(seconds), dt));
    }

    [Fact]
    public void A_not_a_number_wait_counts_as_no_wait()
    {
        var (w, owner) = Setup();
        Assert.Equal(1, FramesUntilResumed(w, owner, new WaitSeconds(float.NaN), 0.1f));
    }

    [Fact]
    public void Under_time_scale_zero_game_waits_never_resume_while_real_waits_do()
    {
        var (w, owner) = Setup();
        w.World.Time.TimeScale = 0f;
        var game = owner.StartRoutine(Steps(owner, "game", new WaitSeconds(0.05f)));
        var real = owner.StartRoutine(Steps(owner, "real", new WaitRealSeconds(0.3f)));

        // Frames of 0.1 s put the end of the 0.3 s real wait in the third frame, although game
        // time stands still.
        w.Step(2, 0.1f);
        Assert.False(real.IsDone);
        w.Step(1, 0.1f);
        Assert.True(real.IsDone);
        w.Step(100, 0.1f);
        Assert.False(game.IsDone);

        w.World.Time.TimeScale = 1f;
        // The game wait is still pending after 103 frames, and one frame of 0.1 s at scale 1
        // covers its 0.05 s.
        w.Step(1, 0.1f);
        Assert.True(game.IsDone);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_and_the_outer_one_goes_on_in_the_same_step()
    {
        var (w, owner) = Setup();
        IEnumerator Outer()
        {
            Journal.Note(owner, $"outer before @{owner.Time.FrameCount}");
            // Yielding an enumerator runs it as part of this routine: its first step comes in the
            // same frame, and its end hands control straight back here without costing a frame.
            yield return Steps(owner, "inner", null, null);
            Journal.Note(owner, $"outer after @{owner.Time.FrameCount}");
        }

        owner.StartRoutine(Outer());
        w.Step(3);

        Assert.Equal(
            ["R:outer before @1", "R:inner 0 @1", "R:inner 1 @2", "R:inner end @3", "R:outer after @3"],
            w.Journal.Take().Where(l => !l.EndsWith(":Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_once_it_has_ended_or_was_stopped()
    {
        var (w, owner) = Setup();
        var other = owner.StartRoutine(Steps(owner, "other", null, null));
        var waiter = owner.StartRoutine(Steps(owner, "waiter", other));
        // At 0.02 s a frame 100 s would take 5000 frames, so the routine waiting on this one can
        // finish in frame 3 because of the stop alone.
        var stopped = owner.StartRoutine(Steps(owner, "stopped", new WaitSeconds(100f)));
        var waiterOnStopped = owner.StartRoutine(Steps(owner, "waits-stopped", stopped));

        // Frame 2 runs the second step of other; its end comes in frame 3, and the waiter, started
        // after it, goes on in that same frame.
        w.Step();
        Assert.False(waiter.IsDone);
        owner.StopRoutine(stopped);
        w.Step();

        Assert.True(other.IsDone);
        Assert.True(waiter.IsDone);
        Assert.True(waiterOnStopped.IsDone);
        var lines = w.Journal.Take();
        Assert.Contains("R:other end @3", lines);
        Assert.Contains("R:waiter end @3", lines);
        Assert.Contains("R:waits-stopped end @3", lines);
    }

    [Fact]
    public void Stop_routine_and_stop_all_routines_end_only_the_routines_named()
    {
        var (w, owner) = Setup();
        var neighbour = w.AddProbe("N");
        var a = owner.StartRoutine(Forever(owner, "a"));
        var b = owner.StartRoutine(Forever(owner, "b"));
        var c = owner.StartRoutine(Forever(owner, "c"));
        var n = neighbour.StartRoutine(Forever(neighbour, "n"));

        owner.StopRoutine(b);
        // Stopping null is accepted and changes nothing.
        owner.StopRoutine(null);
        w.Step();
        Assert.True(b.IsDone);
        Assert.False(a.IsDone || c.IsDone);

        owner.StopAllRoutines();
        w.Journal.Take();
        w.Step(2);

        Assert.True(a.IsDone && c.IsDone);
        Assert.False(n.IsDone);
        Assert.Equal(2, w.Journal.Take().Count(l => l == "N:n"));
        Assert.Equal(1, w.World.Routines.ActiveCount);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_others_from_inside_a_step()
    {
        var (w, owner) = Setup();
        Routine? self = null;
        var victim = owner.StartRoutine(Forever(owner, "victim"));
        IEnumerator Killer()
        {
            // The first step runs inside StartRoutine, before self is assigned; waiting a frame
            // makes sure the handle is there to stop.
            yield return null;
            owner.StopRoutine(victim);
            owner.StopRoutine(self);
            // Stopping the running routine does not cut its step short: the code up to the next
            // yield still runs, and the routine is not resumed after it.
            Journal.Note(owner, "after stop");
            yield return null;
            Journal.Note(owner, "never");
        }
        self = owner.StartRoutine(Killer());
        w.Step(3);

        Assert.True(self.IsDone && victim.IsDone);
        Assert.Contains("R:after stop", w.Journal.Take());
        Assert.DoesNotContain("R:never", w.Journal.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_the_object_or_a_parent_drops_its_routines_for_good(bool deactivateParent)
    {
        var w = TestWorld.Empty();
        var parent = w.Scene.CreateObject("parent");
        var owner = w.AddProbe("R", parent.Node);
        w.Step();
        var routine = owner.StartRoutine(Steps(owner, "r", null, new WaitSeconds(0.05f), null));
        w.Step();

        var switched = deactivateParent ? parent : owner.SceneObject;
        switched.SetActive(false);
        // The handle is done as soon as SetActive returns, with no frame in between.
        Assert.True(routine.IsDone);
        // Reactivating must not revive the routine; the ten frames below are 0.2 s, well past its
        // 0.05 s wait.
        switched.SetActive(true);
        w.Journal.Take();
        w.Step(10);

        Assert.DoesNotContain(w.Journal.Take(), l => l.Contains(":r ", StringComparison.Ordinal));
        Assert.Equal(0, w.World.Routines.ActiveCount);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_running()
    {
        var (w, owner) = Setup();
        var routine = owner.StartRoutine(Steps(owner, "r", new WaitSeconds(0.05f)));
        owner.Enabled = false;

        w.Step(3);

        Assert.True(routine.IsDone);
        Assert.Contains("R:r end @4", w.Journal.Take());
    }

    [Fact]
    public void The_deactivation_hook_cannot_start_a_routine_on_the_object_going_inactive()
    {
        var (w, owner) = Setup();
        Routine? started = null;
        var hook = owner.SceneObject.AddComponent<Hooks>();
        hook.onDeactivate = x => started = x.StartRoutine(Forever(x, "late"));

        owner.SceneObject.SetActive(false);

        // A refused start still returns a handle, already done, so the caller does not get null.
        Assert.NotNull(started);
        Assert.True(started.IsDone);
        Assert.Equal(0, w.World.Routines.ActiveCount);
    }

    [Fact]
    public void A_step_that_throws_ends_only_its_routine_and_is_logged_with_the_object_name()
    {
        var (w, owner) = Setup();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed on purpose");
        }
        var failing = owner.StartRoutine(Failing());
        var healthy = owner.StartRoutine(Forever(owner, "healthy"));
        // Drops the line healthy wrote in its first step inside StartRoutine, leaving one for each
        // of the three frames below.
        w.Journal.Take();

        w.Step(3);

        Assert.True(failing.IsDone);
        Assert.False(healthy.IsDone);
        var error = Assert.Single(w.Errors);
        Assert.Contains("'R'", error);
        Assert.Contains("routine failed on purpose", error);
        Assert.Equal(3, w.Journal.Take().Count(l => l == "R:healthy"));
    }

    [Fact]
    public void A_first_step_that_throws_is_logged_and_returns_an_ended_routine()
    {
        var (w, owner) = Setup();
        IEnumerator FailsAtOnce()
        {
            // Enabled is true here, so this throws; the condition leaves the yield break reachable
            // for the compiler, and that yield makes the function an iterator.
            if (owner.Enabled)
                throw new InvalidOperationException("at once");
            yield break;
        }

        var routine = owner.StartRoutine(FailsAtOnce());

        Assert.True(routine.IsDone);
        Assert.Contains("'R'", Assert.Single(w.Errors));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_warning()
    {
        var (w, owner) = Setup();
        owner.SceneObject.SetActive(false);
        w.Journal.Take();

        var routine = owner.StartRoutine(Forever(owner, "r"));

        Assert.True(routine.IsDone);
        // The refusal is logged as a warning naming the object, and the empty journal shows that
        // not even the first step ran.
        Assert.Contains(w.World.Log.Entries, e => e.Level == Volley.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("'R'", StringComparison.Ordinal));
        Assert.Empty(w.Journal.Take());
    }

    [Fact]
    public void A_routine_that_deactivates_its_own_object_ends_there()
    {
        var (w, owner) = Setup();
        IEnumerator HideSelf()
        {
            yield return null;
            owner.SceneObject.SetActive(false);
            Journal.Note(owner, "after hide");
            yield return null;
            Journal.Note(owner, "never");
        }
        var routine = owner.StartRoutine(HideSelf());
        w.Step(3);

        Assert.True(routine.IsDone);
        var lines = w.Journal.Take();
        Assert.Contains("R:after hide", lines);
        Assert.DoesNotContain("R:never", lines);
    }

    /// <summary>
    /// Notes before it yields, so the first line is written inside the start call and one more
    /// follows in each frame it is stepped.
    /// </summary>
    private static IEnumerator Forever(Component owner, string name)
    {
        while (true)
        {
            Journal.Note(owner, name);
            yield return null;
        }
    }

    [Fact]
    public void Shared_waits_are_one_per_length_and_any_number_of_lengths_still_get_their_own()
    {
        Assert.Same(WaitSeconds.Of(0.5f), WaitSeconds.Of(0.5f));
        Assert.Same(WaitRealSeconds.Of(0.5f), WaitRealSeconds.Of(0.5f));
        Assert.NotSame(WaitSeconds.Of(0.5f), WaitSeconds.Of(0.25f));
        // Lengths tuned live can be many: past the kept ones each is still a wait of its length.
        for (int i = 1; i <= 200; i++)
        {
            // Both sides compute the same float product, so exact equality holds as long as Of
            // keeps the length unrounded.
            Assert.Equal(i * 0.01f, WaitSeconds.Of(i * 0.01f).Seconds);
            Assert.Equal(i * 0.01f, WaitRealSeconds.Of(i * 0.01f).Seconds);
        }
        // After the flood, a length in use is kept again, so steady waits allocate nothing.
        Assert.Same(WaitSeconds.Of(7.75f), WaitSeconds.Of(7.75f));
        Assert.Same(WaitRealSeconds.Of(7.75f), WaitRealSeconds.Of(7.75f));
    }
}
