using System.Diagnostics;
using System.Globalization;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;
using Volley.Game.Scenes;

namespace Volley.Sim.Report;

/// <summary>
/// volley-sim report: plays every level of the level table as a first try (a fresh store that
/// names the level, one attempt, nothing carried over from an earlier level) over many seeds, by an
/// idle player and by the scripted player at several skills, then writes <c>balance.csv</c> and
/// <c>balance.png</c> into the output folder and checks the curve's targets
/// (<see cref="BalanceTargets"/>), one PASS or FAIL line each on <c>output</c>. A try that has not
/// ended after <see cref="BalanceReportOptions.MaxSeconds"/> counts as not won and is named on
/// <c>errors</c>. Progress goes to <c>errors</c>, one line per level.
/// Exit code 0 when every target passed and every try ended cleanly; 1 when a target failed, a try
/// timed out or logged an error; 2 for bad arguments or a bad data asset, before anything is
/// played; 3 when the report could not be written.
/// </summary>
public static class BalanceReport
{
    public const int Clean = 0, Faulty = 1, Refused = 2, OutputLost = 3;

    /// <summary>The player that gives no input at all; the board's own first cannon still fires.</summary>
    public const float Idle = -1f;

    public static int Run(BalanceReportOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        string path = PlayerDataAsset.FilePath;
        string json;
        SPlayerData asset;
        try
        {
            asset = PlayerDataAsset.Load(path);
            json = File.ReadAllText(path);
        }
        catch (DataAssetException ex)
        {
            errors.WriteLine($"volley-sim: {ex.Message}");
            return Refused;
        }
        catch (IOException ex)
        {
            errors.WriteLine($"volley-sim: Data asset '{path}': the file cannot be read ({ex.Message})");
            return Refused;
        }

        var players = Players(options);
        if (options.WorkerLevel is int only)
        {
            foreach (var player in players)
                for (int seed = 1; seed <= options.Seeds; seed++)
                    output.WriteLine(PlayTry(json, path, only, player, seed, options.MaxSeconds).ToLine());
            output.Flush();
            return Clean;
        }

        int levels = options.Levels > 0 ? options.Levels : asset.levelData.Length;
        var wall = Stopwatch.StartNew();
        var tries = new List<TryResult>();
        var lines = new List<string>();
        errors.WriteLine($"report: {levels} levels x {players.Count} players x {options.Seeds} seeds, {Math.Min(options.Jobs, levels)} at a time");
        bool children = options.Jobs > 1 && levels > 1 && CanStartChildren(path);
        if (children)
        {
            if (!PlayInChildren(options, levels, tries, errors, wall))
                return Faulty;
        }
        else
        {
            for (int level = 0; level < levels; level++)
            {
                foreach (var player in players)
                    for (int seed = 1; seed <= options.Seeds; seed++)
                        tries.Add(PlayTry(json, path, level, player, seed, options.MaxSeconds));
                errors.WriteLine($"report: level {level + 1}/{levels} played ({wall.Elapsed.TotalSeconds:0.0} s)");
            }
        }
        var cells = BalanceCell.Collect(tries, levels, players);

        bool clean = true;
        foreach (var cell in cells)
        {
            if (cell.Timeouts > 0)
            {
                clean = false;
                errors.WriteLine($"volley-sim: level {cell.Level + 1}, {cell.PlayerName}: {cell.Timeouts} of {cell.Tries} tries did not end within {options.MaxSeconds.ToString(CultureInfo.InvariantCulture)} s (counted as not won)");
            }
            if (cell.Errors > 0)
            {
                clean = false;
                errors.WriteLine($"volley-sim: level {cell.Level + 1}, {cell.PlayerName}: {cell.Errors} errors logged");
            }
        }

        var targets = BalanceTargets.Check(cells, levels);
        try
        {
            Directory.CreateDirectory(options.OutDir);
            File.WriteAllText(Path.Combine(options.OutDir, "balance.csv"), BalanceCell.ToCsv(cells));
            BalanceChart.Save(Path.Combine(options.OutDir, "balance.png"), cells, levels, players, options.Seeds);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.WriteLine($"volley-sim: the report could not be written to '{options.OutDir}': {ex.Message}");
            return OutputLost;
        }
        foreach (var target in targets)
        {
            output.WriteLine(target.ToString());
            if (!target.Passed)
                clean = false;
        }
        output.WriteLine($"report: {Path.Combine(options.OutDir, "balance.png")} and balance.csv written, {tries.Count} tries in {wall.Elapsed.TotalSeconds:0.0} s");
        output.Flush();
        return clean ? Clean : Faulty;
    }

    /// <summary>The idle player first, then the skills in rising order.</summary>
    internal static List<float> Players(BalanceReportOptions options) => [Idle, .. options.Skills];

    internal static string PlayerName(float player) =>
        player < 0 ? "idle" : "skill " + player.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Plays one first try of level index <paramref name="level"/>, in a world of its own.</summary>
    internal static TryResult PlayTry(string json, string path, int level, float player, int seed, double maxSeconds)
    {
        // A fresh copy of the asset, so nothing a try changes in it reaches the next one.
        var asset = PlayerDataAsset.Parse(json, path);
        asset.Name = Path.GetFileNameWithoutExtension(path);
        PlayerDataAsset.Reset(asset);
        var preferences = new MemoryPreferences();
        preferences.SetInt(GManager.LevelKey, level);
        var log = new Log();
        var world = new World(preferences, log) { Analytics = new MemoryAnalytics(log) };
        Levels.Register(world);
        var run = new RunOptions { Levels = 1, Seed = seed, Skill = Math.Max(0f, player), MaxSeconds = maxSeconds };
        var runner = new LevelRunner(world, run) { EndScreenSeconds = 0f };
        if (player < 0)
        {
            // Subscribed after the runner, so its player is seated when this runs.
            world.SceneLoaded += _ =>
            {
                if (runner.Player != null)
                    runner.Player.Enabled = false;
            };
        }
        runner.Begin();
        var result = runner.PlayLevel();
        return new TryResult(level, player, seed, result.Outcome, result.GameSeconds, result.Errors);
    }

    private static bool CanStartChildren(string path) =>
        path == PlayerDataAsset.DefaultPath
        && string.Equals(Path.GetFileNameWithoutExtension(typeof(BalanceReport).Assembly.Location), "Volley.Sim", StringComparison.Ordinal)
        && System.Reflection.Assembly.GetEntryAssembly() == typeof(BalanceReport).Assembly;

    // One child process per level, up to Jobs at once; the game's statics are per process.
    private static bool PlayInChildren(BalanceReportOptions options, int levels, List<TryResult> tries, TextWriter errors, Stopwatch wall)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        bool viaHost = string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase);
        var skills = string.Join(',', options.Skills.Select(s => s.ToString("R", CultureInfo.InvariantCulture)));
        var results = new List<TryResult>[levels];
        string? failure = null;
        int done = 0, next = -1;
        var gate = new object();
        var workers = Enumerable.Range(0, Math.Min(options.Jobs, levels)).Select(_ => Task.Run(() =>
        {
            while (true)
            {
                int level = Interlocked.Increment(ref next);
                if (level >= levels || Volatile.Read(ref failure) != null)
                    return;
                var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                if (viaHost)
                    start.ArgumentList.Add(typeof(BalanceReport).Assembly.Location);
                foreach (var arg in new[] { "report", "--worker-level", level.ToString(CultureInfo.InvariantCulture),
                    "--seeds", options.Seeds.ToString(CultureInfo.InvariantCulture), "--skills", skills,
                    "--max-seconds", options.MaxSeconds.ToString("R", CultureInfo.InvariantCulture) })
                    start.ArgumentList.Add(arg);
                using var child = Process.Start(start)!;
                var stderr = child.StandardError.ReadToEndAsync();
                var list = new List<TryResult>();
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null)
                    if (TryResult.TryParse(line, out var result))
                        list.Add(result);
                child.WaitForExit();
                int expected = (options.Skills.Count + 1) * options.Seeds;
                lock (gate)
                {
                    if (child.ExitCode != 0 || list.Count != expected)
                    {
                        failure ??= $"volley-sim: the child process for level {level + 1} ended with code {child.ExitCode} after {list.Count} of {expected} tries: {stderr.Result.Trim()}";
                        return;
                    }
                    results[level] = list;
                    done++;
                    errors.WriteLine($"report: level {level + 1} played, {done}/{levels} ({wall.Elapsed.TotalSeconds:0.0} s)");
                }
            }
        })).ToArray();
        Task.WaitAll(workers);
        if (failure != null)
        {
            errors.WriteLine(failure);
            return false;
        }
        foreach (var list in results)
            tries.AddRange(list);
        return true;
    }
}

/// <summary>One first try: its level index, player (<see cref="BalanceReport.Idle"/> or a skill), seed and outcome.</summary>
internal readonly record struct TryResult(int Level, float Player, int Seed, LevelOutcome Outcome, double Seconds, int Errors)
{
    public string ToLine() => string.Join(',', Level.ToString(CultureInfo.InvariantCulture), Player.ToString("R", CultureInfo.InvariantCulture),
        Seed.ToString(CultureInfo.InvariantCulture), Outcome.ToString(), Seconds.ToString("R", CultureInfo.InvariantCulture), Errors.ToString(CultureInfo.InvariantCulture));

    public static bool TryParse(string line, out TryResult result)
    {
        result = default;
        var f = line.Split(',');
        if (f.Length != 6
            || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
            || !float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float player)
            || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            || !Enum.TryParse(f[3], out LevelOutcome outcome)
            || !double.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !int.TryParse(f[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out int errors))
            return false;
        result = new TryResult(level, player, seed, outcome, seconds, errors);
        return true;
    }
}
