using Volley.Game.Scenes;
using Volley.Sim;

namespace Volley.Game.Tests.Fixtures;

/// <summary>The authored level in a world of its own, one frame after play has started.</summary>
internal static class PlayingLevel
{
    public static World Start()
    {
        var world = new World(new MemoryPreferences());
        Levels.Register(world);
        world.LoadSceneNow(Levels.Level);
        world.Step(LevelRunner.FrameSeconds);
        // Cannons land on random free slots: the same seed, the same battle.
        CanonManager.instance.Random = new Random(5);
        GManager.instance.GameStart();
        world.Step(LevelRunner.FrameSeconds);
        return world;
    }
}
