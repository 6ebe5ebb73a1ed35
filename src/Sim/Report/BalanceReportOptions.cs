using System.Globalization;

namespace Volley.Sim.Report;

/// <summary>
/// What the balance report plays, from the command line after <c>report</c>:
/// <c>--out DIR [--seeds N] [--skills X,Y,..] [--levels N] [--max-seconds T] [--jobs N]</c>.
/// Numbers are written the invariant way. An idle player (no input at all) is always played besides
/// the skills given.
/// </summary>
public sealed record BalanceReportOptions
{
    public static readonly string Usage =
        "usage: volley-sim report --out DIR [--seeds N] [--skills X,Y,..] [--levels N] [--max-seconds T] [--jobs N]\n" +
        "  --out DIR        folder for balance.png and balance.csv (made if missing)\n" +
        $"  --seeds N        first tries per level and player, 1 to {MaxSeeds} (default {DefaultSeeds})\n" +
        "  --skills X,Y,..  scripted player strengths, each 0 to 1 (default 0,0.25,0.5,0.75,1); an idle player is always played too\n" +
        "  --levels N       levels to play, from the first, 1 or more (default: every row of the level table)\n" +
        $"  --max-seconds T  a try still going after T seconds of game time counts as not won, at most {RunOptions.MaxLevelSeconds} (default {DefaultMaxSeconds})\n" +
        "  --jobs N         levels played at once in child processes, 1 to 64 (default: half the processors; 1 plays in this process)";

    public const int DefaultSeeds = 20, MaxSeeds = 10_000, MaxJobs = 64;
    public const double DefaultMaxSeconds = 300;

    public string OutDir { get; init; } = string.Empty;
    public int Seeds { get; init; } = DefaultSeeds;
    public IReadOnlyList<float> Skills { get; init; } = [0f, 0.25f, 0.5f, 0.75f, 1f];

    /// <summary>Levels to play; 0 takes every row of the level table.</summary>
    public int Levels { get; init; }

    public double MaxSeconds { get; init; } = DefaultMaxSeconds;
    public int Jobs { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>
    /// Set in a child process: play only this level (zero-based) for every player and print one
    /// line per try instead of writing the report.
    /// </summary>
    public int? WorkerLevel { get; init; }

    /// <summary>Reads the options (the arguments after <c>report</c>); null with <paramref name="error"/> on failure.</summary>
    public static BalanceReportOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = string.Empty;
        var options = new BalanceReportOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return null;
            }
            if (name is not ("--out" or "--seeds" or "--skills" or "--levels" or "--max-seconds" or "--jobs" or "--worker-level"))
            {
                error = $"unknown argument '{name}'";
                return null;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name} needs a value";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--out":
                    options = options with { OutDir = value };
                    break;
                case "--seeds":
                    if (!Int(value, 1, MaxSeeds, out int seeds))
                        return Fail($"--seeds wants a whole number from 1 to {MaxSeeds}, not '{value}'", out error);
                    options = options with { Seeds = seeds };
                    break;
                case "--levels":
                    if (!Int(value, 1, int.MaxValue, out int levels))
                        return Fail($"--levels wants a whole number of 1 or more, not '{value}'", out error);
                    options = options with { Levels = levels };
                    break;
                case "--jobs":
                    if (!Int(value, 1, MaxJobs, out int jobs))
                        return Fail($"--jobs wants a whole number from 1 to {MaxJobs}, not '{value}'", out error);
                    options = options with { Jobs = jobs };
                    break;
                case "--worker-level":
                    if (!Int(value, 0, int.MaxValue, out int level))
                        return Fail($"--worker-level wants a level index of 0 or more, not '{value}'", out error);
                    options = options with { WorkerLevel = level };
                    break;
                case "--max-seconds":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double max)
                        || !double.IsFinite(max) || max <= 0 || max > RunOptions.MaxLevelSeconds)
                        return Fail($"--max-seconds wants a number of seconds above 0 and at most {RunOptions.MaxLevelSeconds}, not '{value}'", out error);
                    options = options with { MaxSeconds = max };
                    break;
                default:
                    var skills = new List<float>();
                    foreach (var part in value.Split(','))
                    {
                        if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double skill)
                            || !double.IsFinite(skill) || skill < 0 || skill > 1)
                            return Fail($"--skills wants numbers from 0 to 1 separated by commas, not '{value}'", out error);
                        if (!skills.Contains((float)skill))
                            skills.Add((float)skill);
                    }
                    skills.Sort();
                    options = options with { Skills = skills };
                    break;
            }
        }
        if (options.OutDir.Length == 0 && options.WorkerLevel == null)
            return Fail("--out is needed: the folder to write the report into", out error);
        return options;
    }

    private static BalanceReportOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }

    private static bool Int(string text, int least, int most, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= least && value <= most;
}
