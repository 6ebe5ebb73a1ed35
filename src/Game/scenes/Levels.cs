namespace Volley.Game.Scenes;

/// <summary>
/// The game's scene catalogue: every authored scene by name, in one place. The desktop program
/// (which adds its own renderer showcase on top), the headless tool, the benchmarks and the tests
/// register them from here, so they all play the same content.
/// </summary>
public static class Levels
{
    /// <summary>The one level scene every run plays.</summary>
    public const string Level = "Level";

    /// <summary>The authored scenes with their builders, the level first; a new authored scene is one entry here.</summary>
    public static IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; } =
    [
        (LevelScene.Name, LevelScene.Build),
        (ArtPreview.Name, ArtPreview.Build),
    ];

    /// <summary>Registers every authored scene with <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var (name, build) in Scenes)
            world.RegisterScene(name, build);
    }
}
