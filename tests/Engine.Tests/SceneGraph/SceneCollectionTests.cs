using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Volley.Engine.Navigation;
using Volley.Engine.Physics;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tests.UI;
using Volley.Engine.UI;

namespace Volley.Engine.Tests.SceneGraph;

public class SceneCollectionTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unloaded_scene_that_used_every_system_is_collectable_once_the_next_scene_is_live(bool loadInsideAFrame)
    {
        var world = new World();
        world.Screen.SetSize(1000, 2000);
        world.RegisterScene("Busy", BuildBusy);
        world.RegisterScene("Next", scene => scene.CreateObject("next").AddComponent<Canvas>());

        var old = PlayBusyScene(world, loadInsideAFrame);
        if (loadInsideAFrame)
            world.Step(Dt);
        else
            world.LoadSceneNow("Next");

        Assert.Equal("Next", world.ActiveScene!.Name);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the unloaded scene is still reachable");
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == Volley.Engine.Diagnostics.LogLevel.Error);
    }

    // Not inlined, so that no local of the test method keeps the scene or its objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayBusyScene(World world, bool askForTheNextLoad)
    {
        var scene = world.LoadSceneNow("Busy");
        var input = world.Input.State;
        for (int i = 0; i < 5; i++)
            world.Step(Dt);
        // A click on the UI, one on the board, and a press still held when the scene goes.
        input.PointerDown(new Vector2(150, 150));
        input.PointerUp(new Vector2(150, 150));
        world.Step(Dt);
        input.PointerDown(new Vector2(900, 1900));
        input.PointerUp(new Vector2(900, 1900));
        world.Step(Dt);
        input.PointerDown(new Vector2(150, 150));
        world.Step(Dt);
        input.MovePointer(new Vector2(170, 160));
        world.Step(Dt);
        Assert.NotNull(world.Input.CapturingObject);
        Assert.NotEmpty(scene.Find("Ui")!.GetComponent<PointerRecorder>()!.Received);
        if (askForTheNextLoad)
            scene.CreateObject("loader").AddComponent<Hooks>().onUpdate = h => h.World.LoadScene("Next");
        return new WeakReference(scene);
    }

    private static void BuildBusy(Scene scene)
    {
        var world = scene.World;
        var cameraObject = scene.CreateObject("Camera");
        world.MainCamera = cameraObject.AddComponent<Camera>();

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var ui = canvas.SceneObject.CreateChild("Ui");
        var rect = ui.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(300, 300);
        ui.AddComponent<UIImage>();
        ui.AddComponent<PointerRecorder>();
        ui.AddComponent<UIText>();

        var board = scene.CreateObject("Board");
        board.AddComponent<PointerRecorder>();
        world.Input.BackgroundReceiver = board;

        // Overlapping colliders, one a trigger: the physics step keeps the pair.
        var trigger = scene.CreateObject("Trigger").AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4);
        trigger.IsTrigger = true;
        scene.CreateObject("Body").AddComponent<SphereCollider>().Radius = 1f;

        var walker = scene.CreateObject("Walker");
        walker.AddComponent<NavAgent>().SetDestination(new Vector3(100, 0, 100));
        var node = walker.Node;
        world.Tweens.To(0f, 10f, 60f, v => node.LocalScale = new Vector3(1 + v), walker);
        walker.AddComponent<Probe>().StartRoutine(Forever());
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
