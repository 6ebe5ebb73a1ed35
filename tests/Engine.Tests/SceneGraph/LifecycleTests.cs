using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.SceneGraph;

public class LifecycleTests
{
    [Fact]
    public void Scene_build_creates_and_activates_in_build_order_only_after_the_whole_scene_is_built()
    {
        string[] duringBuild = [];
        var w = TestWorld.Build(scene =>
        {
            var a = scene.CreateObject("A");
            a.AddComponent<Probe>();
            var c = scene.CreateObject("C");
            c.SetActive(false);
            c.CreateChild("D").AddComponent<Probe>();
            a.CreateChild("B").AddComponent<Probe>();
            c.AddComponent<Probe>();
            scene.CreateObject("E").AddComponent<Probe>();
            duringBuild = scene.World.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(Journal.Marker, StringComparison.Ordinal)).ToArray();
        });

        Assert.Empty(duringBuild);
        // Creation order: A, C (inactive), D (under C), B, E.
        Assert.Equal(["A:Create", "A:Activate", "B:Create", "B:Activate", "E:Create", "E:Activate"], w.Journal.Take());
    }

    [Fact]
    public void Creation_hooks_see_the_whole_built_scene_as_active()
    {
        bool sawLaterObjectActive = false;
        int countSeen = 0;
        TestWorld.Build(scene =>
        {
            scene.CreateObject("first").AddComponent<Hooks>().onCreate = c =>
            {
                sawLaterObjectActive = c.SceneObject.Scene!.Find("later")!.ActiveInScene;
                countSeen = c.SceneObject.Scene.FindComponents<Probe>().Count;
            };
            scene.CreateObject("later").AddComponent<Probe>();
        });

        Assert.True(sawLaterObjectActive);
        Assert.Equal(2, countSeen);
    }

    [Fact]
    public void First_frame_runs_once_for_every_component_before_any_per_frame_call()
    {
        var w = TestWorld.Build(scene =>
        {
            scene.CreateObject("A").AddComponent<Probe>();
            scene.CreateObject("B").AddComponent<Probe>();
        });
        w.Journal.Take();

        w.Step();
        Assert.Equal(["A:Start", "B:Start", "A:Update", "B:Update"], w.Journal.Take());
        w.Step();
        Assert.Equal(["A:Update", "B:Update"], w.Journal.Take());
    }

    [Fact]
    public void Per_frame_calls_skip_disabled_components_and_inactive_objects_and_parent_deactivation_runs_the_hooks_below()
    {
        Probe a = null!, b = null!, c = null!;
        var w = TestWorld.Build(scene =>
        {
            var objA = scene.CreateObject("A");
            a = objA.AddComponent<Probe>();
            b = objA.CreateChild("B").AddComponent<Probe>();
            c = scene.CreateObject("C").AddComponent<Probe>();
        });
        w.Step();
        w.Journal.Take();

        c.Enabled = false;
        w.Step();
        Assert.Equal(["A:Update", "B:Update"], w.Journal.Take());

        a.SceneObject.SetActive(false);
        Assert.Equal(["A:Deactivate", "B:Deactivate"], w.Journal.Take());
        Assert.False(b.SceneObject.ActiveInScene);
        Assert.True(b.SceneObject.ActiveSelf);
        w.Step();
        Assert.Empty(w.Journal.Take());

        a.SceneObject.SetActive(true);
        c.Enabled = true;
        Assert.Equal(["A:Activate", "B:Activate"], w.Journal.Take());
        w.Step();
        Assert.Equal(["A:Update", "B:Update", "C:Update"], w.Journal.Take());
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_at_its_first_activation_only()
    {
        SceneObject parent = null!;
        var w = TestWorld.Build(scene =>
        {
            parent = scene.CreateObject("P");
            parent.SetActive(false);
            parent.AddComponent<Probe>();
            parent.CreateChild("Q").AddComponent<Probe>();
        });
        w.Step(3);
        Assert.Empty(w.Journal.Take());

        parent.SetActive(true);
        Assert.Equal(["P:Create", "P:Activate", "Q:Create", "Q:Activate"], w.Journal.Take());
        w.Step();
        Assert.Equal(["P:Start", "Q:Start", "P:Update", "Q:Update"], w.Journal.Take());

        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["P:Deactivate", "Q:Deactivate", "P:Activate", "Q:Activate"], w.Journal.Take());
        w.Step();
        Assert.Equal(["P:Update", "Q:Update"], w.Journal.Take());
    }

    [Fact]
    public void Component_added_at_run_time_is_created_at_once_on_an_active_object_and_at_activation_on_an_inactive_one()
    {
        var w = TestWorld.Empty();
        var active = w.Scene.CreateObject("on");
        var inactive = w.Scene.CreateObject("off");
        inactive.SetActive(false);

        active.AddComponent<Probe>();
        inactive.AddComponent<Probe>();
        Assert.Equal(["on:Create", "on:Activate"], w.Journal.Take());

        w.Step();
        Assert.Equal(["on:Start", "on:Update"], w.Journal.Take());

        inactive.SetActive(true);
        Assert.Equal(["off:Create", "off:Activate"], w.Journal.Take());
    }

    [Fact]
    public void Component_created_during_a_frame_starts_in_the_next_frame_before_its_first_update()
    {
        var w = TestWorld.Empty();
        var spawner = w.Scene.CreateObject("spawner").AddComponent<Hooks>();
        w.Step();
        w.Journal.Take();
        spawner.onUpdate = c =>
        {
            c.SceneObject.Scene!.CreateObject("new").AddComponent<Probe>();
            c.onUpdate = null;
        };

        w.Step();
        Assert.Equal(["new:Create", "new:Activate"], w.Journal.Take());
        w.Step();
        Assert.Equal(["new:Start", "new:Update"], w.Journal.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_in_the_first_frame_after_it_is_enabled()
    {
        var w = TestWorld.Empty();
        var probe = w.AddProbe("P");
        probe.Enabled = false;
        w.Journal.Take();

        w.Step(3);
        Assert.Empty(w.Journal.Take());

        probe.Enabled = true;
        w.Step();
        Assert.Equal(["P:Start", "P:Update"], w.Journal.Take());
    }

    [Fact]
    public void An_object_deactivated_before_its_first_frame_starts_after_it_is_activated_again()
    {
        var w = TestWorld.Empty();
        var probe = w.AddProbe("P");
        probe.SceneObject.SetActive(false);
        w.Step(2);
        probe.SceneObject.SetActive(true);
        w.Journal.Take();

        w.Step();
        Assert.Equal(["P:Start", "P:Update"], w.Journal.Take());
    }

    [Fact]
    public void First_frame_calls_of_one_frame_run_in_creation_order()
    {
        var w = TestWorld.Empty();
        var first = w.AddProbe("first");
        var second = w.AddProbe("second");
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);
        w.Journal.Take();

        w.Step();
        Assert.Equal(["first:Start", "second:Start", "first:Update", "second:Update"], w.Journal.Take());
    }

    [Fact]
    public void A_creation_hook_that_deactivates_its_own_object_gets_no_activation_until_the_object_is_activated()
    {
        var w = TestWorld.Empty();
        var obj = w.Scene.CreateObject("self-hiding");
        obj.SetActive(false);
        var c = obj.AddComponent<Hooks>();
        c.onCreate = x => x.SceneObject.SetActive(false);

        obj.SetActive(true);
        Assert.Equal(["self-hiding:Create"], w.Journal.Take());
        Assert.False(obj.ActiveInScene);

        obj.SetActive(true);
        Assert.Equal(["self-hiding:Activate"], w.Journal.Take());
    }

    [Fact]
    public void Re_parenting_under_an_inactive_parent_deactivates_and_back_activates()
    {
        var w = TestWorld.Empty();
        var hidden = w.Scene.CreateObject("hidden");
        hidden.SetActive(false);
        var probe = w.AddProbe("P");
        w.Journal.Take();

        probe.Node.SetParent(hidden.Node);
        Assert.Equal(["P:Deactivate"], w.Journal.Take());
        Assert.False(probe.SceneObject.ActiveInScene);

        probe.Node.SetParent(null);
        Assert.Equal(["P:Activate"], w.Journal.Take());
    }

    [Theory]
    [InlineData("Create", 1)]
    [InlineData("Activate", 1)]
    [InlineData("Start", 1)]
    [InlineData("Update", 2)]
    [InlineData("Deactivate", 1)]
    public void A_hook_that_throws_is_logged_with_the_object_name_and_the_frame_goes_on(string hook, int failures)
    {
        var w = TestWorld.Build(scene =>
        {
            var bad = scene.CreateObject("Faulty").AddComponent<Probe>();
            bad.throwIn = hook;
            scene.CreateObject("Healthy").AddComponent<Probe>();
        });
        w.Step(2);
        w.Scene.Find("Faulty")!.SetActive(false);
        w.Step();

        var errors = w.Errors.ToArray();
        Assert.Equal(failures, errors.Length);
        Assert.All(errors, e => Assert.Contains("'Faulty'", e));
        Assert.All(errors, e => Assert.Contains("failed on purpose", e));
        var healthy = w.Journal.Take().Where(l => l.StartsWith("Healthy:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Healthy:Create", "Healthy:Activate", "Healthy:Start", "Healthy:Update", "Healthy:Update", "Healthy:Update"], healthy);
    }

    [Fact]
    public void A_first_frame_that_throws_is_not_tried_again_and_updates_follow()
    {
        var w = TestWorld.Empty();
        var probe = w.AddProbe("P");
        probe.throwIn = "Start";
        w.Journal.Take();

        w.Step(2);
        Assert.Equal(["P:Start", "P:Update", "P:Update"], w.Journal.Take());
    }

    [Fact]
    public void A_template_s_components_never_run()
    {
        var w = TestWorld.Empty();
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<Probe>();
        template.CreateChild("child").AddComponent<Probe>();
        template.SetActive(false);
        template.SetActive(true);
        w.Step(2);

        Assert.Empty(w.Journal.Take());
        Assert.False(template.ActiveInScene);
        Assert.NotNull(template.GetComponentInChildren<Probe>());
    }
}
