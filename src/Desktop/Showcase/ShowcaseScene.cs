using Volley.Engine.SceneGraph;

namespace Volley.Desktop.Showcase;

/// <summary>The engine's own demonstration scene, shown until the game's scene exists.</summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(Scene scene, int benchInstances)
    {
        scene.CreateObject("Showcase");
        _ = benchInstances;
    }
}
