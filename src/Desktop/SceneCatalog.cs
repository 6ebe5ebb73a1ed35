using Volley.Desktop.RendererShowcase;
using Volley.Engine;
using Volley.Engine.SceneGraph;
using Volley.Game.Scenes;

namespace Volley.Desktop;

/// <summary>
/// The scenes the desktop program can start (<c>--scene NAME</c>), and the one it starts without
/// that option: the game's catalogue (<see cref="Levels"/>, where an authored scene is added) and
/// the window's own renderer showcase. Making a scene the default is <see cref="DefaultScene"/>.
/// </summary>
internal static class SceneCatalog
{
    /// <summary>The scene started when the command line names none.</summary>
    public const string DefaultScene = Levels.Level;

    private static readonly (string Name, Func<DesktopOptions, Action<Scene>> Builder)[] Entries =
    [
        .. Levels.Scenes.Select(s => (s.Name, (Func<DesktopOptions, Action<Scene>>)(_ => s.Build))),
        (ShowcaseScene.Name, options => scene => ShowcaseScene.Build(scene, options.Units ?? ShowcaseScene.DefaultUnits)),
    ];

    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    /// <summary>Registers every scene of the catalogue with <paramref name="world"/>.</summary>
    public static void Register(World world, DesktopOptions options)
    {
        foreach (var (name, builder) in Entries)
            world.RegisterScene(name, builder(options));
    }

    /// <summary>The scene to start: the one the options name, else the default; null (with a message) for a name the catalogue lacks.</summary>
    public static string? StartScene(DesktopOptions options, out string? error)
    {
        var name = options.Scene ?? DefaultScene;
        foreach (var known in Names)
        {
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase))
            {
                error = null;
                return known;
            }
        }
        error = $"unknown scene '{name}'; scenes: {string.Join(", ", Names)}";
        return null;
    }
}
