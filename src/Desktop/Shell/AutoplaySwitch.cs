using Volley.Engine;
using Volley.Game.Bots;

namespace Volley.Desktop.Shell;

/// <summary><c>--autoplay</c>: the scripted player plays every level the window loads, from the same seed each run.</summary>
internal static class AutoplaySwitch
{
    public const int Seed = 1;

    public static void Apply(World world, DesktopOptions options)
    {
        if (options.Autoplay)
            Autoplay.Attach(world, Seed);
    }
}
