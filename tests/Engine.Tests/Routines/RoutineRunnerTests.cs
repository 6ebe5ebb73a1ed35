using System.Collections;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Routines;

/// <summary>The runner's own bookkeeping: a scene load inside its pass, deep nesting, kept records.</summary>
public class RoutineRunnerTests
{
    private static IEnumerator Forever(Component owner, string name)
    {
        while (true)
        {
            Journal.Note(owner, name);
            yield return null;
        }
    }

    private static IEnumerator Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
            yield return null;
    }

    private static readonly string[] Hooks = [":Create", ":Activate", ":Start", ":Update", ":Deactivate"];

    /// <summary>The journal lines written by routine steps since the last call (hooks left out).</summary>
    private static IEnumerable<string> Steps(TestWorld w) =>
        w.Journal.Take().Where(l => !Hooks.Any(h => l.EndsWith(h, StringComparison.Ordinal)));

    private static (TestWorld World, Probe Owner) Setup() => TestWorld.WithStartedProbe("R");

    [Fact]
    public void A_routine_that_loads_a_scene_at_once_ends_the_pass_and_the_old_routines_stay_ended()
    {
        var w = TestWorld.Empty();
        w.World.RegisterScene("Next", scene =>
            scene.CreateObject("F").AddComponent<Hooks>().onCreate = c => c.StartRoutine(Forever(c, "fresh")));
        var owner = w.AddProbe("R");
        w.Step();
        // Two routines before the one that loads, so that the pass has kept more than the new scene has.
        var earlier = owner.StartRoutine(Forever(owner, "earlier"));
        var second = owner.StartRoutine(Forever(owner, "second"));
        IEnumerator Loader()
        {
            yield return null;
            owner.World.LoadSceneNow("Next");
            yield return null;
            Journal.Note(owner, "loader after load");
        }
        var loader = owner.StartRoutine(Loader());
        var later = owner.StartRoutine(Forever(owner, "later"));
        w.Journal.Take();

        w.Step();

        Assert.Empty(w.Errors);
        Assert.True(earlier.IsDone && second.IsDone && loader.IsDone && later.IsDone);
        // The routine started while the new scene was built ran its first step then, and no more in
        // this frame; the old scene's routine after the loader did not run.
        Assert.Equal(["R:earlier", "R:second", "F:fresh"], Steps(w));
        Assert.Equal(1, w.World.Routines.ActiveCount);

        w.Step();
        Assert.Equal(["F:fresh"], Steps(w));
    }

    [Fact]
    public void Routines_nested_two_deep_unwind_into_each_outer_body_in_turn()
    {
        var (w, owner) = Setup();
        IEnumerator Inner()
        {
            Journal.Note(owner, $"inner @{owner.Time.FrameCount}");
            yield return null;
            Journal.Note(owner, $"inner end @{owner.Time.FrameCount}");
        }
        IEnumerator Middle()
        {
            Journal.Note(owner, "middle before");
            yield return Inner();
            Journal.Note(owner, "middle after");
            yield return null;
            Journal.Note(owner, $"middle end @{owner.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            Journal.Note(owner, "outer before");
            yield return Middle();
            Journal.Note(owner, $"outer after @{owner.Time.FrameCount}");
        }

        var routine = owner.StartRoutine(Outer());
        w.Step(3);

        Assert.True(routine.IsDone);
        Assert.Equal(
            ["R:outer before", "R:middle before", "R:inner @1", "R:inner end @2", "R:middle after", "R:middle end @3", "R:outer after @3"],
            Steps(w));
    }

    [Fact]
    public void A_handle_stays_ended_when_routines_without_handles_reuse_records()
    {
        var (w, owner) = Setup();
        var handle = owner.StartRoutine(Frames(1));
        w.Step(2);
        Assert.True(handle.IsDone);

        // Each run takes a kept record; none of them may be the handle's.
        for (int i = 0; i < 4; i++)
            Assert.True(owner.RunRoutine(Frames(10)));

        Assert.True(handle.IsDone);
        Assert.Same(owner, handle.Owner);
        handle.Stop();
        Assert.Equal(4, w.World.Routines.ActiveCount);
    }

    [Fact]
    public void Stopping_the_routines_of_an_owner_leaves_a_record_its_ended_routine_passed_on_alone()
    {
        var (w, first) = Setup();
        var second = w.AddProbe("S");
        w.Step();
        w.Journal.Take();

        // The first owner's only routine ends and its record goes back to the runner's free list ...
        Assert.True(first.RunRoutine(Frames(1)));
        w.Step(2);
        Assert.Equal(0, w.World.Routines.ActiveCount);

        // ... and is reused by the second owner, whose routine the first owner must not reach.
        Assert.True(second.RunRoutine(Forever(second, "second")));
        first.StopAllRoutines();
        first.SceneObject.SetActive(false);
        w.Journal.Take();
        w.Step();

        Assert.Equal(1, w.World.Routines.ActiveCount);
        Assert.Contains("S:second", w.Journal.Take());
    }

    [Fact]
    public void Null_owner_or_body_is_refused()
    {
        var (w, owner) = Setup();
        Assert.Throws<ArgumentNullException>(() => w.World.Routines.Start(null!, Frames(1)));
        Assert.Throws<ArgumentNullException>(() => w.World.Routines.Start(owner, null!));
        Assert.Throws<ArgumentNullException>(() => w.World.Routines.Run(null!, Frames(1)));
        Assert.Throws<ArgumentNullException>(() => w.World.Routines.Run(owner, null!));
        Assert.Equal(0, w.World.Routines.ActiveCount);
    }
}
