using Volley.Engine;
using Volley.Game.Bots;

namespace Volley.Desktop.Shell;

/// <summary>
/// <c>--autoplay</c>: the scripted player plays every level the window loads, from the same seed
/// each run; <c>--crowd N</c>: every level keeps about N units on the field, with or without it.
/// </summary>
internal static class AutoplaySwitch
{
    public const int Seed = 1;

    /// <summary>Seed of the crowd keeper's draws (which unit level, which board slot).</summary>
    public const int CrowdSeed = 0x5bd1e994;

    public static void Apply(World world, DesktopOptions options)
    {
        if (options.Autoplay)
            Autoplay.Attach(world, Seed);
        if (options.Crowd > 0)
            CrowdKeeper.Attach(world, options.Crowd, CrowdSeed);
    }
}
