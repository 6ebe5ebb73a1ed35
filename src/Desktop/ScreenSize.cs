using Volley.Engine;

namespace Volley.Desktop;

/// <summary>Tells the engine the size of the window's drawing area in pixels.</summary>
internal static class ScreenSize
{
    public static void Apply(World world, int width, int height)
    {
        var screen = world.Screen;
        if (screen.Width != width || screen.Height != height)
            screen.SetSize(width, height);
    }
}
