namespace Volley.Game.Art;

/// <summary>
/// The clips of a unit's model: which index is the run and which the attack, their lengths, and
/// how the renderer moves the model in each (<see cref="ClipMotion"/>). The units play them by
/// these indices; every unit model gets them from <see cref="Declare"/>.
/// </summary>
public static class UnitClips
{
    public const int Run = 0;
    public const int Attack = 1;

    /// <summary>Length of the run loop at speed 1, seconds.</summary>
    public const float RunSeconds = 0.6f;

    /// <summary>Length of one attack swing at speed 1, seconds.</summary>
    public const float AttackSeconds = 0.7f;

    /// <summary>Gives <paramref name="player"/> the unit's clips: run and attack with their lengths, bobbing and swinging.</summary>
    public static void Declare(ClipPlayer player, float runSeconds = RunSeconds, float attackSeconds = AttackSeconds)
    {
        ArgumentNullException.ThrowIfNull(player);
        var lengths = new float[2];
        lengths[Run] = runSeconds;
        lengths[Attack] = attackSeconds;
        var motions = new ClipMotion[2];
        motions[Run] = ClipMotion.Bob;
        motions[Attack] = ClipMotion.Swing;
        player.SetClips(lengths);
        player.SetMotions(motions);
    }
}
