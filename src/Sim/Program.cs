using Volley.Engine;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Sim;

/// <summary>
/// volley-sim: plays levels headless with the scripted player and prints one JSON line per level
/// on standard output (see <see cref="LevelResult"/>). Error lines of the log go to standard error.
/// Exit code 0 when every level ended and went on without an error; 1 when a level logged an
/// error, did not end within the bound or did not go on; 2 for bad arguments, a bad data asset or
/// a missing scene.
/// </summary>
internal static class Program
{
    private const int MaxErrorLinesShown = 50;

    private static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            Console.WriteLine(RunOptions.Usage);
            return 0;
        }
        if (!RunOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"volley-sim: {error}");
            Console.Error.WriteLine(RunOptions.Usage);
            return 2;
        }
        try
        {
            _ = PlayerDataAsset.Shared;
        }
        catch (DataAssetException ex)
        {
            Console.Error.WriteLine($"volley-sim: {ex.Message}");
            return 2;
        }

        var log = new Log();
        int shown = 0;
        log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error && shown++ < MaxErrorLinesShown)
                Console.Error.WriteLine(Log.Format(entry));
        };
        var world = new World(new MemoryPreferences(), log) { Analytics = new MemoryAnalytics(log) };
        Levels.Register(world);

        var runner = new LevelRunner(world, options);
        try
        {
            runner.Begin();
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"volley-sim: {ex.Message}");
            return 2;
        }

        bool clean = true;
        int played = 0;
        foreach (var result in runner.Run())
        {
            played++;
            Console.Out.WriteLine(result.ToJson());
            Console.Out.Flush();
            if (!result.IsClean)
                clean = false;
            if (result.Outcome == LevelOutcome.Timeout)
                Console.Error.WriteLine($"volley-sim: level {result.Level} did not end within {options.MaxSeconds} s");
            else if (result.Stalled)
                Console.Error.WriteLine($"volley-sim: level {result.Level} ended, but the next scene did not load");
        }
        if (played < options.Levels)
            clean = false;
        return clean ? 0 : 1;
    }
}
