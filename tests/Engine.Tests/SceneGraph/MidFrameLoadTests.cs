using System.Collections;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.SceneGraph;

public class MidFrameLoadTests
{
    /// <summary>An engine system that notes "Phase@scene" at its step and, when armed, loads "Menu" at once there.</summary>
    private sealed class PhaseProbe(World world, FramePhase phase) : IFrameSystem
    {
        public bool loadNow;

        public FramePhase Phase => phase;

        public void Step()
        {
            world.Log.Info($"{Journal.Marker}{phase}@{world.ActiveScene?.Name}");
            if (!loadNow)
                return;
            loadNow = false;
            world.LoadSceneNow("Menu");
        }

        public void SceneUnloaded(Scene scene)
        {
        }
    }

    private static readonly FramePhase[] s_phases =
        [FramePhase.Input, FramePhase.Tweens, FramePhase.Animation, FramePhase.Navigation, FramePhase.Physics];

    [Theory]
    [InlineData("Input")]
    [InlineData("Update")]
    [InlineData("Routine")]
    [InlineData("Tweens")]
    [InlineData("Animation")]
    [InlineData("Navigation")]
    public void A_scene_loaded_at_once_ends_the_frame_and_the_new_scene_is_first_stepped_in_the_next(string loadIn)
    {
        var world = new World();
        var journal = new Journal(world.Log);
        bool armed = false;
        world.RegisterScene("Level", scene =>
        {
            var level = scene.CreateObject("level").AddComponent<Hooks>();
            level.onUpdate = h =>
            {
                if (armed && loadIn == "Update")
                    h.World.LoadSceneNow("Menu");
            };
        });
        // The new scene starts a routine as it is created: its first step runs at once, its next
        // one belongs to the next frame.
        world.RegisterScene("Menu", scene =>
            scene.CreateObject("menu").AddComponent<Hooks>().onCreate = h => h.StartRoutine(SceneLoadingTests.Forever(h)));
        var probes = s_phases.ToDictionary(p => p.ToString(), p => world.AddSystem(new PhaseProbe(world, p)));
        world.LoadSceneNow("Level");
        world.Step(0.02f);
        var loader = world.ActiveScene!.FindComponent<Hooks>()!;
        if (loadIn == "Routine")
            loader.StartRoutine(SceneLoadingTests.LoadNextFrame(loader));
        armed = true;
        if (probes.TryGetValue(loadIn, out var probe))
            probe.loadNow = true;
        journal.Take();

        world.Step(0.02f);

        Assert.Equal("Menu", world.ActiveScene!.Name);
        var frame = journal.Take();
        Assert.Equal(["menu:Create", "menu:step", "menu:Activate"], frame.SkipWhile(l => l != "menu:Create"));
        Assert.DoesNotContain(frame, l => l.EndsWith("@Menu", StringComparison.Ordinal));

        world.Step(0.02f);
        Assert.Equal(["Input@Menu", "menu:Start", "menu:step", "Tweens@Menu", "Animation@Menu", "Navigation@Menu", "Physics@Menu"], journal.Take());
    }
}
