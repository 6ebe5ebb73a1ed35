using Volley.Engine;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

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

        try
        {
            _ = PlayerDataAsset.Shared;
        }
        catch (DataAssetException ex)
        {
            Console.Error.WriteLine($"volley: {ex.Message}");
            return 2;
        }

        // The player's progress, the log and the analytics lines live in the per-user data folder.
        var log = new Log { EchoToConsole = true };
        using var logFile = LogFile.OpenInDataFolder(log);
        var preferences = new FilePreferences(log);
        var world = new World(preferences, log) { Analytics = new JsonLinesAnalytics(log) };
        SceneCatalog.Register(world, options);
        if (options.Autoplay)
            Autoplay.Attach(world, seed: 1);

        var window = new DesktopWindow(world, options);
        int code = window.Run(scene);
        preferences.Flush();
        return code;
    }
}
