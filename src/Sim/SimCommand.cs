using Volley.CommandLine;
using System.CommandLine;
using System.CommandLine.Help;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Engine.Storage;
using Volley.Game.Scenes;

namespace Volley.Sim;

/// <summary>
/// volley-sim: plays levels headless and prints one JSON line per level on <c>output</c> (see
/// <see cref="LevelResult"/>). Error lines of the log go to <c>errors</c>.
/// Exit code 0 when every level ended and went on without an error; 1 when a level logged an
/// error, did not end within the bound, did not go on or left job memory unreleased; 2 for bad
/// arguments, a bad data asset or a missing scene, before any level is played; 3 when the output
/// could not be written (a full disk, a closed pipe), whatever the levels did: they are still
/// played to the end, but their lines are lost. Neither writer failing ends the run.
/// <para>With the environment variable <c>VOLLEY_PHASE_TIMES=1</c> every level also writes, on
/// <c>errors</c>, the mean milliseconds per frame of each part of the frame
/// (<see cref="PhaseTimes"/>), for finding where a frame's time goes.</para>
/// </summary>
public static class SimCommand
{
    public const int Clean = 0, Faulty = 1, Refused = 2, OutputLost = 3;

    private const int MaxErrorLinesShown = 50;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var results = new BestEffortWriter(output);
        // Nothing is left to tell when the error writer fails too.
        errors = new BestEffortWriter(errors);
        int code = Play(args, results, errors);
        if (results.Failed)
        {
            errors.WriteLine($"volley-sim: the output could not be written: {(results.Failure!.InnerException ?? results.Failure).Message}");
            return OutputLost;
        }
        return code;
    }

    /// <summary>
    /// The Sim's command line: its options are the run's (<see cref="RunOptions"/>), its action plays
    /// the levels. Further modes go on as subcommands of this root.
    /// </summary>
    internal static RootCommand Root(TextWriter output, TextWriter errors)
    {
        var root = new RootCommand("volley-sim: plays levels headless with a scripted player and prints one JSON line per level; `volley-sim report --help` for the balance report");
        RunOptions.AddTo(root);
        CommandLineRules.PrintVersionOn(root);
        root.SetAction(parse => Play(RunOptions.From(parse), output, errors));
        return root;
    }

    private static int Play(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // The balance report is a mode of its own with its own options.
        if (args.Count > 0 && args[0] == "report")
            return Report.BalanceReportCommand.Run(args.Skip(1).ToList(), output, errors);
        var root = Root(output, errors);
        var parse = root.Parse(args);
        // Help and version answer even beside other arguments; they are asked for, not faults.
        var fault = CommandLineErrors.First(parse);
        if (parse.Action is HelpAction || (fault == null && parse.Action != root.Action))
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
        if (fault != null)
        {
            errors.WriteLine($"volley-sim: {fault}");
            errors.WriteLine(RunOptions.Usage);
            return Refused;
        }
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
    }

    private static int Play(RunOptions options, TextWriter output, TextWriter errors)
    {
        try
        {
            _ = PlayerDataAsset.Shared;
        }
        catch (DataAssetException ex)
        {
            errors.WriteLine($"volley-sim: {ex.Message}");
            return Refused;
        }

        var log = new Log();
        int shown = 0;
        log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error && shown++ < MaxErrorLinesShown)
                errors.WriteLine(Log.Format(entry));
        };
        var world = new World(new MemoryPreferences(), log) { Analytics = new MemoryAnalytics(log) };
        // One thread per processor unless told otherwise: the window's shared scheduler stops at
        // fewer because the software renderer needs cores too, but headless a large crowd keeps
        // gaining up to one per core (10,000 units: 6.2-6.6 ms a frame at 8 threads, 4.4-4.7 at 15).
        using var scheduler = new JobScheduler(options.Workers > 0 ? options.Workers : Math.Min(Environment.ProcessorCount, RunOptions.MaxWorkers));
        world.Jobs = scheduler;
        Levels.Register(world);
        if (Environment.GetEnvironmentVariable("VOLLEY_PHASE_TIMES") == "1")
            world.PhaseTimes = new PhaseTimes();

        var runner = new LevelRunner(world, options);
        try
        {
            runner.Begin();
        }
        catch (InvalidOperationException ex)
        {
            errors.WriteLine($"volley-sim: {ex.Message}");
            return Refused;
        }

        bool clean = true;
        int played = 0;
        foreach (var result in runner.Run())
        {
            played++;
            output.WriteLine(result.ToJson());
            output.Flush();
            if (world.PhaseTimes is { } phases)
            {
                errors.WriteLine($"volley-sim: level {result.Level} phase ms per frame: {phases.Summary()}");
                phases.Reset();
            }
            if (!result.IsClean)
                clean = false;
            if (result.Outcome == LevelOutcome.Timeout)
                errors.WriteLine($"volley-sim: level {result.Level} did not end within {options.MaxSeconds} s");
            else if (result.Stalled)
                errors.WriteLine($"volley-sim: level {result.Level} ended, but the next scene did not load");
            if (result.LiveJobArrays != 0 || result.LiveNodeLists != 0)
                errors.WriteLine($"volley-sim: level {result.Level} left {result.LiveJobArrays} job arrays and {result.LiveNodeLists} node lists unreleased");
        }
        if (played < options.Levels)
            clean = false;
        return clean ? Clean : Faulty;
    }
}
