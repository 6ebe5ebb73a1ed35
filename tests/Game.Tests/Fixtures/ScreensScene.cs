using Volley.Engine.UI;

namespace Volley.Game.Tests;

/// <summary>
/// Small UI scenes for the screens: a world with a screen size, a main camera and a root canvas
/// (scale factor 1 unless given), and helpers to press the primary button and step fixed frames.
/// </summary>
internal static class ScreensScene
{
    /// <summary>Frame length for timing checks: 0.1 s is two frames, 0.5 s ten.</summary>
    public const float Dt = 0.05f;

    public static World NewWorld(int width = 540, int height = 960)
    {
        var world = new World();
        world.Screen.SetSize(width, height);
        return world;
    }

    /// <summary>Builds the main camera and a root canvas in <paramref name="scene"/>; returns the canvas object.</summary>
    public static SceneObject AddCameraAndCanvas(Scene scene, float scaleFactor = 1f)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleFactor = scaleFactor;
        return canvasObject;
    }

    /// <summary>A UI element under <paramref name="parent"/>: a rect of <paramref name="size"/> at <paramref name="anchored"/> with an image.</summary>
    public static UIImage AddImage(SceneObject parent, string name, Vector2 size, Vector2 anchored = default)
    {
        var obj = parent.CreateChild(name);
        var rect = obj.AddComponent<UIRect>();
        rect.Size = size;
        rect.AnchoredPosition = anchored;
        return obj.AddComponent<UIImage>();
    }

    public static void Step(World world, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            world.Step(Dt);
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since the clock read <paramref name="since"/>.</summary>
    public static void StepTo(World world, double since, double seconds)
    {
        while (world.Time.Time - since + 1e-6 < seconds)
            world.Step(Dt);
    }

    /// <summary>The screen pixel at the centre of <paramref name="graphic"/>'s rectangle.</summary>
    public static Vector2 CentreOf(UIGraphic graphic) => graphic.Rect!.GetScreenRect().Center;

    /// <summary>A press and release at <paramref name="pixels"/>, each taking one frame.</summary>
    public static void Click(World world, Vector2 pixels)
    {
        world.Input.State.PointerDown(pixels);
        Step(world);
        world.Input.State.PointerUp(pixels);
        Step(world);
    }
}
