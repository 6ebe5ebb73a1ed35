using System.Collections;
using Volley.Engine.Diagnostics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.SceneGraph;

public class SceneLoadingTests
{
    private sealed class RecordingSystem : IFrameSystem
    {
        public readonly List<string> unloaded = new();

        public FramePhase Phase => FramePhase.Physics;

        public void Step()
        {
        }

        public void SceneUnloaded(Scene scene) => unloaded.Add(scene.Name);
    }

    /// <summary>A world with two scenes, "Level" and "Menu", each one object with a probe named after the scene.</summary>
    private static World TwoScenes(out Journal journal)
    {
        var world = new World();
        journal = new Journal(world.Log);
        world.RegisterScene("Level", scene => scene.CreateObject("level").AddComponent<Probe>());
        world.RegisterScene("Menu", scene => scene.CreateObject("menu").AddComponent<Probe>());
        world.LoadSceneNow("Level");
        world.Step(0.02f);
        journal.Take();
        return world;
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var world = TwoScenes(out var journal);
        var level = world.ActiveScene!;
        var asker = level.CreateObject("asker").AddComponent<Hooks>();
        asker.onUpdate = h => h.World.LoadScene("Menu");
        journal.Take();

        world.Step(0.02f);

        // The whole frame ran on the old scene; the new one was built and created at its end.
        Assert.Equal(["asker:Start", "level:Update", "menu:Create", "menu:Activate"], journal.Take());
        Assert.Equal("Menu", world.ActiveScene!.Name);
        Assert.True(level.IsUnloaded);
        world.Step(0.02f);
        Assert.Equal(["menu:Start", "menu:Update"], journal.Take());
    }

    [Fact]
    public void A_quit_asked_for_during_a_frame_ends_the_scene_at_its_end_and_wins_over_a_load()
    {
        var world = TwoScenes(out var journal);
        var level = world.ActiveScene!;
        var system = world.AddSystem(new RecordingSystem());
        var asker = level.CreateObject("asker").AddComponent<Hooks>();
        asker.StartRoutine(Forever());
        asker.onUpdate = h =>
        {
            h.World.LoadScene("Menu");
            h.World.RequestQuit();
        };
        journal.Take();

        world.Step(0.02f);

        // The frame ran to its end; then the scene went, and no other came.
        Assert.Equal(["asker:Start", "level:Update"], journal.Take());
        Assert.True(world.QuitRequested);
        Assert.Null(world.ActiveScene);
        Assert.True(level.IsUnloaded);
        Assert.Equal(["Level"], system.unloaded);
        Assert.Equal(0, world.Routines.ActiveCount);
        world.Step(0.02f);
        Assert.Empty(journal.Take());
        Assert.Null(world.ActiveScene);
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    [Fact]
    public void The_empty_name_reloads_the_active_scene_and_discards_the_old_one_whole()
    {
        var world = TwoScenes(out var journal);
        var old = world.ActiveScene!;
        var oldProbe = old.FindComponent<Probe>()!;
        var oldChild = oldProbe.SceneObject.CreateChild("old-child");
        var routine = oldProbe.StartRoutine(Forever(oldProbe));
        var system = world.AddSystem(new RecordingSystem());
        journal.Take();

        world.LoadScene("");
        world.Step(0.02f);

        var fresh = world.ActiveScene!;
        Assert.NotSame(old, fresh);
        Assert.Equal("Level", fresh.Name);
        Assert.Equal(["Level"], system.unloaded);
        Assert.True(old.IsUnloaded);
        Assert.False(old.IsLive);
        Assert.All(old.Objects, o => Assert.True(o.IsDestroyed && o.Node.IsDestroyed && !o.ActiveInScene));
        Assert.True(oldProbe.IsDestroyed);
        Assert.True(routine.IsDone);
        Assert.Throws<ObjectDisposedException>(() => oldProbe.SceneObject.SetActive(false));
        Assert.Throws<ObjectDisposedException>(() => oldChild.AddComponent<Probe>());
        Assert.Throws<ObjectDisposedException>(() => oldChild.Node.SetParent(null));
        Assert.Throws<ObjectDisposedException>(() => old.CreateObject("late"));
        // What code still holds of the old scene stays readable.
        Assert.Equal("level", oldProbe.Name);
        Assert.Same(oldProbe.SceneObject, oldChild.Node.Parent!.SceneObject);

        world.Step(0.02f);
        Assert.Equal(["level:Update", "level:step", "level:Create", "level:Activate", "level:Start", "level:Update"], journal.Take());
        Assert.Equal(0, world.Routines.ActiveCount);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_ignored_and_leaves_an_earlier_request_standing()
    {
        var world = TwoScenes(out _);
        var level = world.ActiveScene!;

        world.LoadScene("Nowhere");
        world.Step(0.02f);
        Assert.Same(level, world.ActiveScene);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nowhere'", StringComparison.Ordinal));

        world.LoadScene("Menu");
        world.LoadScene("Nowhere");
        world.Step(0.02f);
        Assert.Equal("Menu", world.ActiveScene!.Name);
    }

    [Fact]
    public void The_empty_name_before_any_scene_is_logged_and_ignored()
    {
        var world = new World();

        world.LoadScene("");
        world.Step(0.02f);

        Assert.Null(world.ActiveScene);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_at_once_in_the_middle_of_a_frame_skips_the_rest_of_that_frame_of_the_old_scene(bool fromRoutine)
    {
        var world = TwoScenes(out var journal);
        var level = world.ActiveScene!;
        var loader = level.CreateObject("loader").AddComponent<Hooks>();
        level.CreateObject("after").AddComponent<Probe>();
        if (fromRoutine)
            loader.StartRoutine(LoadNextFrame(loader));
        else
            loader.onUpdate = h => h.World.LoadSceneNow("Menu");
        loader.StartRoutine(Forever(loader));
        journal.Take();

        world.Step(0.02f);

        Assert.Equal("Menu", world.ActiveScene!.Name);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        // Loading from the per-frame call skips the later per-frame calls and every routine of the
        // old scene; loading from a routine skips the later routines.
        string[] expected = fromRoutine
            ? ["loader:Start", "after:Start", "level:Update", "after:Update", "menu:Create", "menu:Activate"]
            : ["loader:Start", "after:Start", "level:Update", "menu:Create", "menu:Activate"];
        Assert.Equal(expected, journal.Take());
        world.Step(0.02f);
        Assert.Equal(["menu:Start", "menu:Update"], journal.Take());
    }

    [Fact]
    public void A_build_that_throws_is_logged_and_what_it_built_goes_live()
    {
        var world = new World();
        var journal = new Journal(world.Log);
        world.RegisterScene("Broken", scene =>
        {
            scene.CreateObject("built").AddComponent<Probe>();
            throw new InvalidOperationException("authoring mistake");
        });
        world.SceneLoaded += _ => throw new InvalidOperationException("listener mistake");

        world.LoadSceneNow("Broken");

        Assert.Equal(2, world.Log.ErrorCount);
        Assert.Equal(["built:Create", "built:Activate"], journal.Take());
    }

    /// <summary>Notes a step every frame, for ever.</summary>
    internal static IEnumerator Forever(Component owner)
    {
        while (true)
        {
            Journal.Note(owner, "step");
            yield return null;
        }
    }

    /// <summary>Loads the scene "Menu" at once, one frame after it starts.</summary>
    internal static IEnumerator LoadNextFrame(Component owner)
    {
        yield return null;
        owner.World.LoadSceneNow("Menu");
    }
}
