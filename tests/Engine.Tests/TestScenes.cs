using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests;

/// <summary>Builds a world with one scene made by <paramref name="build"/> and loads it.</summary>
internal static class TestScenes
{
    public const float Dt = 1f / 60f;

    public static (World World, Scene Scene) Load(Action<Scene> build, int width = 1000, int height = 2000)
    {
        var world = new World();
        world.Screen.SetSize(width, height);
        world.RegisterScene("Test", build);
        var scene = world.LoadSceneNow("Test");
        return (world, scene);
    }
}
