namespace Volley.Game.Bots;

/// <summary>
/// Seats a bot in a level scene: a <see cref="ScriptedPlayer"/> (or a <see cref="ChaosPlayer"/>)
/// on a new object "Autoplay", seeded, with the board's slot draws seeded from the same seed. The
/// headless level runner and the desktop program's autoplay both seat their player here.
/// </summary>
public static class BotSeat
{
    /// <summary>Puts the bot into <paramref name="scene"/> and returns it.</summary>
    public static Component Seat(Scene scene, int seed, bool chaos, float skill)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The board draws the slot of every new cannon; unseeded, no two runs would be alike.
        var board = CanonManager.instance;
        if (board != null && board.SceneObject.Scene == scene)
            board.Random = new Random(seed ^ 0x2545F491);
        var obj = scene.CreateObject("Autoplay");
        Component player;
        if (chaos)
        {
            player = obj.AddComponent<ChaosPlayer>();
            ((ChaosPlayer)player).seed = seed;
        }
        else
        {
            var scripted = obj.AddComponent<ScriptedPlayer>();
            scripted.seed = seed;
            scripted.skill = skill;
            player = scripted;
        }
        return player;
    }

    /// <summary>The seed of the player put into the <paramref name="load"/>th scene loaded in a run seeded with <paramref name="seed"/>.</summary>
    internal static int PlayerSeed(int seed, int load) => unchecked(seed * 7919 + load);
}
