using Volley.Game.Scenes;

namespace Volley.Game.Bots;

/// <summary>
/// Lets the scripted player play in a running game (the desktop's autoplay): every time the level
/// scene loads it gets a <see cref="ScriptedPlayer"/> and a <see cref="AutoplayFlow"/> that taps the
/// start screen, and after the end of the level presses the end screen's button, as a player would.
/// </summary>
public static class Autoplay
{
    /// <summary>Plays every level scene <paramref name="world"/> loads from now on.</summary>
    public static void Attach(World world, int seed, float skill = 0.8f)
    {
        ArgumentNullException.ThrowIfNull(world);
        int loads = 0;
        world.SceneLoaded += scene =>
        {
            if (scene.Name != Levels.Level)
                return;
            loads++;
            var player = BotSeat.Seat(scene, BotSeat.PlayerSeed(seed, loads), chaos: false, skill);
            player.SceneObject.AddComponent<AutoplayFlow>();
        };
    }
}
