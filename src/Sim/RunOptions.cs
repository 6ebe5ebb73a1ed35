using System.Globalization;

namespace Volley.Sim;

/// <summary>
/// What the level runner plays, from the command line:
/// <c>--levels N --seed S [--crowd N] [--chaos] [--skill X] [--max-seconds T] [--workers N]</c>.
/// Numbers are written the invariant way (a point before decimals).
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
        "  --workers N      threads of the parallel jobs, 1 or more (default: one per processor)";

    /// <summary>Most threads <c>--workers</c> accepts.</summary>
    public const int MaxWorkers = 256;

    /// <summary>
    /// Most units <c>--crowd</c> accepts. Every unit of the crowd is made before play; at this size a
    /// frame takes about as long as it plays, and the process a few hundred MB.
    /// </summary>
    public const int MaxCrowd = 20_000;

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

    /// <summary>Threads of the job scheduler; 0 leaves the process-wide one.</summary>
    public int Workers { get; init; }

    /// <summary>Reads the options; on failure <paramref name="error"/> says which argument is wrong and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out RunOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new RunOptions();
        error = string.Empty;
        int levels = 1, seed = 1, crowd = 0, workers = 0;
        double skill = 1, maxSeconds = DefaultMaxSeconds;
        bool chaos = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return false;
            }
            if (name == "--chaos")
            {
                chaos = true;
                continue;
            }
            if (name is not ("--levels" or "--seed" or "--crowd" or "--skill" or "--max-seconds" or "--workers"))
            {
                error = $"unknown argument '{name}'";
                return false;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name} needs a value";
                return false;
            }
            string value = args[++i];
            bool ok = name switch
            {
                "--levels" => Int(value, 1, out levels),
                "--seed" => Int(value, int.MinValue, out seed),
                "--crowd" => Int(value, 0, out crowd) && crowd <= MaxCrowd,
                "--workers" => Int(value, 1, out workers) && workers <= MaxWorkers,
                "--skill" => Real(value, 0, 1, out skill),
                _ => Real(value, double.Epsilon, MaxLevelSeconds, out maxSeconds),
            };
            if (!ok)
            {
                error = name switch
                {
                    "--levels" => $"--levels wants a whole number of 1 or more, not '{value}'",
                    "--seed" => $"--seed wants a whole number, not '{value}'",
                    "--crowd" when crowd > MaxCrowd => $"--crowd is at most {MaxCrowd} units, not '{value}'",
                    "--crowd" => $"--crowd wants a whole number of 0 or more, not '{value}'",
                    "--workers" => $"--workers wants a whole number from 1 to {MaxWorkers}, not '{value}'",
                    "--skill" => $"--skill wants a number from 0 to 1, not '{value}'",
                    _ when double.IsFinite(maxSeconds) && maxSeconds > MaxLevelSeconds => $"--max-seconds is at most {MaxLevelSeconds} seconds, not '{value}'",
                    _ => $"--max-seconds wants a number of seconds above 0, not '{value}'",
                };
                return false;
            }
        }
        options = new RunOptions { Levels = levels, Seed = seed, Crowd = crowd, Chaos = chaos, Skill = (float)skill, MaxSeconds = maxSeconds, Workers = workers };
        return true;
    }

    private static bool Int(string text, int least, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= least;

    private static bool Real(string text, double least, double most, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && value >= least && value <= most;
}
