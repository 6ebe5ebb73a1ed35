using System.Globalization;
using System.Text;

namespace Volley.Sim.Report;

/// <summary>The first tries of one level by one player, counted.</summary>
internal sealed class BalanceCell
{
    public int Level { get; init; }
    public float Player { get; init; }
    public string PlayerName => BalanceReport.PlayerName(Player);
    public int Tries { get; set; }
    public int Wins { get; set; }
    public int Fails { get; set; }
    public int Timeouts { get; set; }
    public int Errors { get; set; }
    public List<double> WinSeconds { get; } = [];

    /// <summary>Share of tries won, 0 to 1.</summary>
    public double WinRate => Tries == 0 ? 0 : (double)Wins / Tries;

    /// <summary>Median game seconds of the tries won; NaN when none was won.</summary>
    public double MedianWinSeconds
    {
        get
        {
            if (WinSeconds.Count == 0)
                return double.NaN;
            var sorted = WinSeconds.Order().ToArray();
            int mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
    }

    /// <summary>One cell per level and player, levels in order, players in the given order.</summary>
    public static List<BalanceCell> Collect(IEnumerable<TryResult> tries, int levels, IReadOnlyList<float> players)
    {
        var cells = new List<BalanceCell>();
        var byKey = new Dictionary<(int, float), BalanceCell>();
        for (int level = 0; level < levels; level++)
            foreach (var player in players)
            {
                var cell = new BalanceCell { Level = level, Player = player };
                cells.Add(cell);
                byKey[(level, player)] = cell;
            }
        foreach (var t in tries)
        {
            if (!byKey.TryGetValue((t.Level, t.Player), out var cell))
                continue;
            cell.Tries++;
            cell.Errors += t.Errors;
            switch (t.Outcome)
            {
                case LevelOutcome.Win:
                    cell.Wins++;
                    cell.WinSeconds.Add(t.Seconds);
                    break;
                case LevelOutcome.Fail:
                    cell.Fails++;
                    break;
                default:
                    cell.Timeouts++;
                    break;
            }
        }
        return cells;
    }

    public static string ToCsv(IEnumerable<BalanceCell> cells)
    {
        var text = new StringBuilder("level,player,tries,wins,fails,timeouts,win_rate,median_win_seconds,errors\n");
        foreach (var c in cells)
        {
            double median = c.MedianWinSeconds;
            text.Append(CultureInfo.InvariantCulture,
                $"{c.Level + 1},{(c.Player < 0 ? "idle" : c.Player.ToString("0.##", CultureInfo.InvariantCulture))},{c.Tries},{c.Wins},{c.Fails},{c.Timeouts},{c.WinRate:0.###},{(double.IsNaN(median) ? "" : median.ToString("0.0", CultureInfo.InvariantCulture))},{c.Errors}\n");
        }
        return text.ToString();
    }
}
