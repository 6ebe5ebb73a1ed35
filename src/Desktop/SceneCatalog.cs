using Volley.Desktop.Showcase;
using Volley.Engine;

namespace Volley.Desktop;

/// <summary>The scenes the desktop program can start, and which one it starts.</summary>
internal static class SceneCatalog
{
    public const string GameScene = "Level";

    public static void Register(World world, DesktopOptions options)
    {
        world.RegisterScene(ShowcaseScene.Name, scene => ShowcaseScene.Build(scene, options.BenchInstances));
    }

    /// <summary>The game's level when it is registered, else the showcase; <c>--showcase</c> forces the showcase.</summary>
    public static string StartScene(World world, DesktopOptions options) =>
        !options.Showcase && world.HasScene(GameScene) ? GameScene : ShowcaseScene.Name;
}
