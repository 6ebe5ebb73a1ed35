using System.Globalization;

namespace Volley.Sim.Report;

/// <summary>One target of the difficulty curve and whether the measured tries meet it.</summary>
internal sealed record BalanceTarget(string Name, bool? Result, string Measured)
{
    public bool Passed => Result != false;

    public override string ToString() => $"{(Result switch { true => "PASS", false => "FAIL", _ => "SKIP" }),-4}  {Name}: {Measured}";
}

/// <summary>
/// The curve the level table is designed to: checked on the first tries of the report. Level
/// numbers here are one-based, as a player counts them. A target whose player was not played is
/// skipped.
/// </summary>
internal static class BalanceTargets
{
    /// <summary>Largest drop of a player's win rate from one level to the next, in points.</summary>
    public const double MaxStep = 0.25;

    public static List<BalanceTarget> Check(IReadOnlyList<BalanceCell> cells, int levels)
    {
        Func<float, int, BalanceCell?> at = (player, level) => cells.FirstOrDefault(c => c.Player == player && c.Level == level);
        bool Has(float player) => cells.Any(c => c.Player == player);
        var list = new List<BalanceTarget>();

        // Idle play loses from level 2 on; level 1 cannot be won without buying either.
        if (Has(BalanceReport.Idle))
        {
            var won = Enumerable.Range(0, levels).Where(l => at(BalanceReport.Idle, l)!.Wins > 0).Select(l => l + 1).ToList();
            list.Add(new("idle play loses every level", won.Count == 0, won.Count == 0 ? "no level won" : $"won on level {string.Join(", ", won)}"));
        }
        // Level 1 teaches buying: the weakest player wins it, the idle one does not.
        if (Has(0.25f))
        {
            var c = at(0.25f, 0)!;
            list.Add(new("level 1 is won by buying (skill 0.25 wins >= 90%)", c.WinRate >= 0.9, Percent(c.WinRate)));
        }
        // Level 2 teaches merging: buying without merging loses it, a middling player wins it.
        if (Has(0f) && Has(0.5f) && levels >= 2)
        {
            var noMerge = at(0f, 1)!;
            var mid = at(0.5f, 1)!;
            list.Add(new("level 2 needs merging (skill 0, which never merges, wins <= 20%; skill 0.5 wins >= 90%)",
                noMerge.WinRate <= 0.2 && mid.WinRate >= 0.9, $"skill 0 {Percent(noMerge.WinRate)}, skill 0.5 {Percent(mid.WinRate)}"));
        }
        if (Has(1f))
        {
            var worst = Enumerable.Range(0, levels).Select(l => at(1f, l)!).MinBy(c => c.WinRate)!;
            list.Add(new("skill 1 wins every level first try (>= 95% each)", worst.WinRate >= 0.95, $"lowest {Percent(worst.WinRate)} on level {worst.Level + 1}"));
        }
        if (Has(0.5f))
        {
            int first = Math.Min(10, levels);
            var worst = Enumerable.Range(0, first).Select(l => at(0.5f, l)!).MinBy(c => c.WinRate)!;
            list.Add(new($"skill 0.5 wins levels 1-{first} mostly first try (>= 70% each)", worst.WinRate >= 0.7, $"lowest {Percent(worst.WinRate)} on level {worst.Level + 1}"));
            if (levels > 10)
            {
                var later = Enumerable.Range(10, levels - 10).Select(l => at(0.5f, l)!).ToList();
                var hard = later.Where(c => c.WinRate < 0.7).Select(c => c.Level + 1).ToList();
                list.Add(new($"skill 0.5 needs retries after level 10 (some level below 70%)", hard.Count > 0,
                    hard.Count > 0 ? $"below 70% on level {string.Join(", ", hard)}" : $"lowest {Percent(later.Min(c => c.WinRate))}"));
            }
        }
        if (Has(0.25f))
        {
            int third = (levels + 2) / 3;
            var stall = Enumerable.Range(0, levels).Select(l => at(0.25f, l)!).FirstOrDefault(c => c.WinRate < 0.5);
            bool ok = stall != null && stall.Level + 1 > third;
            list.Add(new($"skill 0.25 stalls after the first third (first level below 50% is past level {third})", ok,
                stall == null ? "never below 50%" : $"first below 50% on level {stall.Level + 1} ({Percent(stall.WinRate)})"));
        }
        // Skill 0 never merges: level 2 is meant to stop it, so it is left out here.
        var players = cells.Select(c => c.Player).Distinct().Where(p => p > 0).ToList();
        if (players.Count > 0 && levels > 1)
        {
            var steps = from p in players
                        from l in Enumerable.Range(1, levels - 1)
                        let drop = at(p, l - 1)!.WinRate - at(p, l)!.WinRate
                        select (p, l, drop);
            var (player, level, most) = steps.MaxBy(s => s.drop);
            list.Add(new($"no wall (no skill's win rate drops more than {MaxStep * 100:0} points from one level to the next)", most <= MaxStep + 1e-9,
                most <= 0 ? "never drops" : $"largest drop {most * 100:0} points, {BalanceReport.PlayerName(player)} from level {level} to {level + 1}"));
        }
        return list;
    }

    private static string Percent(double rate) => (rate * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
