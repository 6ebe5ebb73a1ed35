using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Volley.Game.Bots;

namespace Volley.Sim;

/// <summary>
/// What the level runner plays, from the command line:
/// <c>--levels N --seed S [--crowd N] [--chaos] [--skill X] [--max-seconds T] [--workers N]</c>.
/// Numbers are written the invariant way (a point before decimals). The options are read by
/// System.CommandLine (<see cref="AddTo"/>, <see cref="From"/>), which also answers <c>--help</c>
/// and <c>--version</c>.
/// </summary>
public sealed class RunOptions
{
    public static readonly string Usage =
        "usage: volley-sim --levels N --seed S [--crowd N] [--chaos] [--skill X] [--max-seconds T] [--workers N]\n" +
        "  --levels N       levels to play in a row, 1 or more (default 1)\n" +
        "  --seed S         seed of the scripted player (default 1)\n" +
        $"  --crowd N        keep about N units on the field, at most {MaxCrowd} (default 0: as the level plays)\n" +
        "  --chaos          play carelessly: random buys, drags, tuning edits, time scales, reloads\n" +
        "  --skill X        strength of the scripted player, 0 to 1 (default 1)\n" +
        $"  --max-seconds T  a level that has not ended after T seconds counts as not ended, at most {MaxLevelSeconds} (default {DefaultMaxSeconds})\n" +
        "  --workers N      threads of the parallel jobs, 1 or more (default: one per processor)\n" +
        "  --help           every option with its default; --version the version";

    /// <summary>Most threads <c>--workers</c> accepts.</summary>
    public const int MaxWorkers = 256;

    /// <summary>Most units <c>--crowd</c> accepts.</summary>
    public const int MaxCrowd = CrowdKeeper.MaxCrowd;

    /// <summary>Longest bound of a level <c>--max-seconds</c> accepts: one day of game time.</summary>
    public const double MaxLevelSeconds = 86_400;

    /// <summary>The bound of a level unless <c>--max-seconds</c> says otherwise.</summary>
    public const double DefaultMaxSeconds = 600;

    /// <summary>Levels to play in a row.</summary>
    public int Levels { get; init; } = 1;

    public int Seed { get; init; } = 1;

    /// <summary>Units to keep on the field; 0 leaves the crowd to the level.</summary>
    public int Crowd { get; init; }

    public bool Chaos { get; init; }

    /// <summary>Strength of the scripted player, 0 to 1.</summary>
    public float Skill { get; init; } = 1f;

    /// <summary>Bound of one level, in seconds of simulated time from its start.</summary>
    public double MaxSeconds { get; init; } = DefaultMaxSeconds;

    /// <summary>Threads of the job scheduler; 0: one per processor.</summary>
    public int Workers { get; init; }

    private static readonly Option<int> LevelsOption = Whole("--levels", "Levels to play in a row, 1 or more", 1,
        v => v >= 1, (v, _) => $"--levels wants a whole number of 1 or more, not '{v}'");

    private static readonly Option<int> SeedOption = Whole("--seed", "Seed of the scripted player", 1,
        _ => true, (v, _) => $"--seed wants a whole number, not '{v}'");

    private static readonly Option<int> CrowdOption = Volley.CommandLine.CrowdOption.Create();

    private static readonly Option<bool> ChaosOption = new("--chaos")
    {
        Description = "Play carelessly: random buys, drags, tuning edits, time scales, reloads",
        Arity = ArgumentArity.Zero,
    };

    private static readonly Option<double> SkillOption = Real("--skill", "Strength of the scripted player, 0 to 1", 1,
        v => v is >= 0 and <= 1, (v, _) => $"--skill wants a number from 0 to 1, not '{v}'");

    private static readonly Option<double> MaxSecondsOption = Real("--max-seconds",
        $"A level that has not ended after T seconds of game time counts as not ended, above 0 and at most {MaxLevelSeconds}", DefaultMaxSeconds,
        v => v > 0 && v <= MaxLevelSeconds,
        (v, n) => n > MaxLevelSeconds ? $"--max-seconds is at most {MaxLevelSeconds} seconds, not '{v}'" : $"--max-seconds wants a number of seconds above 0, not '{v}'");

    private static readonly Option<int> WorkersOption = Whole("--workers", $"Threads of the parallel jobs, 1 to {MaxWorkers} (default: one per processor)", null,
        v => v is >= 1 and <= MaxWorkers, (v, _) => $"--workers wants a whole number from 1 to {MaxWorkers}, not '{v}'");

    private static readonly Option[] All = [LevelsOption, SeedOption, CrowdOption, ChaosOption, SkillOption, MaxSecondsOption, WorkersOption];

    /// <summary>Puts the run options on <paramref name="command"/> (the Sim's root command).</summary>
    public static void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        foreach (var option in All)
            command.Add(option);
    }

    /// <summary>The options of a parse of a command made by <see cref="AddTo"/> that had no errors.</summary>
    public static RunOptions From(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        return new RunOptions
        {
            Levels = parse.GetValue(LevelsOption),
            Seed = parse.GetValue(SeedOption),
            Crowd = parse.GetValue(CrowdOption),
            Chaos = parse.GetValue(ChaosOption),
            Skill = (float)parse.GetValue(SkillOption),
            MaxSeconds = parse.GetValue(MaxSecondsOption),
            Workers = parse.GetValue(WorkersOption),
        };
    }

    /// <summary>Reads the options; on failure <paramref name="error"/> says which argument is wrong and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out RunOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = new RootCommand();
        AddTo(root);
        var parse = root.Parse(args);
        options = new RunOptions();
        if (CommandLineErrors.First(parse) is { } problem)
        {
            error = problem;
            return false;
        }
        error = string.Empty;
        options = From(parse);
        return true;
    }

    // A whole-number option whose value is checked in the program's own words; the message gets the
    // text and the number it reads as (0 when it is no whole number).
    private static Option<int> Whole(string name, string description, int? defaultValue, Func<int, bool> ok, Func<string, int, string> message)
    {
        var option = new Option<int>(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = result =>
            {
                if (CommandLineErrors.Value(result) is not { } text)
                    return 0;
                bool parsed = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value);
                if (parsed && ok(value))
                    return value;
                result.AddError(message(text, parsed ? value : 0));
                return 0;
            },
        };
        if (defaultValue is { } d)
            option.DefaultValueFactory = _ => d;
        return option;
    }

    private static Option<double> Real(string name, string description, double defaultValue, Func<double, bool> ok, Func<string, double, string> message) =>
        new(name)
        {
            Description = description,
            HelpName = name == "--skill" ? "X" : "T",
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result =>
            {
                if (CommandLineErrors.Value(result) is not { } text)
                    return 0;
                bool parsed = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value);
                if (parsed && ok(value))
                    return value;
                result.AddError(message(text, parsed ? value : double.NaN));
                return 0;
            },
        };
}
