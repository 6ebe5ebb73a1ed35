/*
 * Builds a world with one loaded scene and a canvas, then feeds it input the way a player would.
 * Build registers the scene, and loading it creates the canvas and runs the test's own setup.
 * After that, each input helper changes the shared input state and steps one frame, so its effect
 * can be checked as soon as it returns. A test that needs several inputs in one frame writes to
 * State itself and calls Step once.
 */
using System.Numerics;
using Volley.Engine.Input;
using Volley.Engine.SceneGraph;
using Volley.Engine.UI;

namespace Volley.Engine.Tests.UI;

/// <summary>A loaded scene with a screen-space canvas, and pointer and keyboard helpers that step frames.</summary>
internal sealed class UiFixture
{
    private UiFixture(World world)
    {
        World = world;
    }

    public World World { get; }

    public Scene Scene { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    public InputState State => World.Input.State;

    public static UiFixture Build(Action<UiFixture>? build = null, float scale = 1f, int width = 1000, int height = 2000)
    {
        var world = new World();
        world.Screen.SetSize(width, height);
        var fixture = new UiFixture(world);
        // This runs during LoadSceneNow, so Scene and Canvas are set before the test's setup uses
        // them and before Build returns.
        world.RegisterScene("UI", scene =>
        {
            fixture.Scene = scene;
            fixture.Canvas = fixture.NewCanvas("Canvas", 0);
            // The scale is set before the setup runs, so elements are made under the final canvas
            // scale.
            fixture.Canvas.ScaleFactor = scale;
            build?.Invoke(fixture);
        });
        world.LoadSceneNow("UI");
        _ = world.Input;
        return fixture;
    }

    public Canvas NewCanvas(string name, int sortOrder)
    {
        var canvas = Scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image anchored at its parent's lower-left corner, with its pivot there too.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        // Without a parent the box goes directly under the canvas; position and size are in canvas
        // units, not pixels.
        var obj = (parent ?? Canvas.SceneObject).CreateChild(name);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        obj.AddComponent<UIImage>();
        return obj;
    }

    public PointerRecorder Recorder(SceneObject obj, List<string>? journal = null)
    {
        var r = obj.AddComponent<PointerRecorder>();
        // A null journal is allowed: the recorder then only collects the events themselves.
        r.Journal = journal;
        return r;
    }

    public void Step() => World.Step(TestScenes.Dt);

    public void Down(float x, float y)
    {
        State.PointerDown(new Vector2(x, y));
        Step();
    }

    public void Move(float x, float y)
    {
        State.MovePointer(new Vector2(x, y));
        Step();
    }

    public void Up(float x, float y)
    {
        State.PointerUp(new Vector2(x, y));
        Step();
    }

    /// <summary>Press and release within one frame.</summary>
    public void Click(float x, float y)
    {
        State.PointerDown(new Vector2(x, y));
        State.PointerUp(new Vector2(x, y));
        Step();
    }

    public void Type(string text)
    {
        State.TypeText(text);
        Step();
    }

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        State.PressKey(key, modifiers);
        Step();
    }
}
