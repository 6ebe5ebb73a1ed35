namespace Volley.Game.Scenes;

/// <summary>
/// The authored scenes of the game, by name, in one place: the desktop program, the headless tool
/// and the tests register them from here, so they all play the same content.
/// </summary>
public static class Levels
{
    /// <summary>The one level scene every run plays.</summary>
    public const string Level = "Level";

    // The content code adds each authored scene's builder here.
    private static readonly (string Name, Action<Scene> Build)[] s_scenes = [(LevelScene.Name, LevelScene.Build)];

    /// <summary>Registers every authored scene with <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var (name, build) in s_scenes)
            world.RegisterScene(name, build);
    }
}
