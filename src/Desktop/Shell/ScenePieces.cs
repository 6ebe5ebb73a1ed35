using Volley.Engine;
using Volley.Engine.SceneGraph;
using Volley.Game.Audio;
using Volley.Game.Bots;
using Volley.Game.Hud;

namespace Volley.Desktop.Shell;

/// <summary>
/// The game pieces the window works with, found in the active scene: the level's keys and
/// settings, its sound cues, its crowd and the keeper of a crowd asked for (<c>--crowd</c>). Looked up once per loaded scene (a lookup walks every
/// object of the scene, thousands of pooled units among them); null where the scene has none, as
/// the renderer showcase and the art preview have. Window thread only.
/// </summary>
internal sealed class ScenePieces
{
    private Scene? _scene;

    /// <summary>The keys, pause and player settings of the level, or null.</summary>
    public GameKeys? Keys { get; private set; }

    /// <summary>The level's sound cues, or null.</summary>
    public GameSounds? Sounds { get; private set; }

    /// <summary>The crowd of units on the field, or null.</summary>
    public CharacterManager? Crowd { get; private set; }

    /// <summary>The keeper of the crowd the command line asked for, or null.</summary>
    public CrowdKeeper? Keeper { get; private set; }

    /// <summary>Looks the pieces up again when <paramref name="world"/> plays another scene than last time.</summary>
    public void Follow(World world)
    {
        var scene = world.ActiveScene;
        if (ReferenceEquals(scene, _scene))
            return;
        _scene = scene;
        Keys = scene?.FindComponent<GameKeys>();
        Sounds = scene?.FindComponent<GameSounds>();
        Crowd = scene?.FindComponent<CharacterManager>();
        Keeper = scene?.FindComponent<CrowdKeeper>();
    }
}
