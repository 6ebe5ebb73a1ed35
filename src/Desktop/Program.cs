using Volley.Engine;

namespace Volley.Desktop;

/// <summary>
/// Entry point of the desktop game: reads the command line, makes sure a window can be opened,
/// builds the engine's world with its scenes and hands it to the window loop.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        // The native windowing layer aborts the whole process when it finds no display, so this
        // check must come before the first drawing call.
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 3;
        }

        var scene = SceneCatalog.StartScene(options, out var sceneError);
        if (scene == null)
        {
            Console.Error.WriteLine(sceneError);
            return 2;
        }

        var world = new World();
        world.Log.EchoToConsole = true;
        SceneCatalog.Register(world, options);

        var window = new DesktopWindow(world, options);
        return window.Run(scene);
    }
}
