using System.CommandLine;
using System.CommandLine.Help;
using Volley.Desktop.Shell;
using Volley.Engine;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Desktop;

/// <summary>
/// Entry point of the desktop game: reads the command line, makes sure a window can be opened,
/// builds the engine's world with its scenes and hands it to the window loop.
/// <c>--help</c> and <c>--version</c> answer and exit with 0.
/// Exit codes: 0 done; 2 a bad command line, screenshot path, scene or data asset; 3 no display
/// or no window; 4 the screenshot could not be saved; 5 <c>--frame-stats</c> was asked for but
/// standard output could not be written. Standard output and error that cannot be written (a full
/// disk, a closed pipe) never end the program: the log goes on in its file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Everything else that writes to the console is kept from failing; the log watches its own
        // echo, so that its file tells when the console went away.
        var stderr = Console.Error;
        var stdout = new BestEffortWriter(Console.Out);
        Console.SetOut(stdout);
        Console.SetError(new BestEffortWriter(stderr));

        var parse = DesktopOptions.Root().Parse(args);
        var error = DesktopOptions.Problem(parse);
        // Help and version answer even beside other arguments; they are asked for, not faults.
        if (parse.Action is HelpAction || (error == null && parse.Action != null))
            return parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            Console.Error.WriteLine(DesktopOptions.Limits);
            return 2;
        }
        var options = DesktopOptions.From(parse);
        if (options.ScreenshotPath != null && ScreenshotTarget.Problem(options.ScreenshotPath) is { } shotProblem)
        {
            Console.Error.WriteLine(shotProblem);
            return 2;
        }
        // The native windowing layer crashes the whole process when it cannot open its display, so
        // this check must come before the first drawing call.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } displayProblem)
        {
            Console.Error.WriteLine(displayProblem);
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
        var log = new Log { Echo = stderr };
        using var logFile = LogFile.OpenInDataFolder(log);
        log.SetSink(logFile);
        var preferences = new FilePreferences(log);
        var world = new World(preferences, log) { Analytics = new JsonLinesAnalytics(log) };
        SceneCatalog.Register(world, options);
        AutoplaySwitch.Apply(world, options);

        var window = new DesktopWindow(world, options);
        int code = window.Run(scene);
        preferences.Flush();
        log.SetSink(null);
        if (code == 0 && options.FrameStats && stdout.Failed)
            return 5;
        return code;
    }
}
