using ScottPlot;

namespace Volley.Sim.Report;

/// <summary>The report's picture: win rate per level per player above, median time to win below.</summary>
internal static class BalanceChart
{
    public const int Width = 1200, Height = 900;

    public static void Save(string path, IReadOnlyList<BalanceCell> cells, int levels, IReadOnlyList<float> players, int seeds)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var rates = multiplot.GetPlot(0);
        var times = multiplot.GetPlot(1);
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < players.Count; i++)
        {
            float player = players[i];
            var mine = cells.Where(c => c.Player == player).OrderBy(c => c.Level).ToList();
            var color = player < 0 ? Colors.Gray : palette.GetColor(i - 1);
            var xs = mine.Select(c => (double)(c.Level + 1)).ToArray();
            var line = rates.Add.Scatter(xs, mine.Select(c => c.WinRate * 100).ToArray(), color);
            line.LegendText = BalanceReport.PlayerName(player);
            line.LineWidth = player < 0 ? 1.5f : 2.5f;
            line.MarkerSize = 6;
            if (player < 0)
                line.LinePattern = LinePattern.Dashed;

            var won = mine.Where(c => c.Wins > 0).ToList();
            if (won.Count > 0)
            {
                var time = times.Add.Scatter(won.Select(c => (double)(c.Level + 1)).ToArray(), won.Select(c => c.MedianWinSeconds).ToArray(), color);
                time.LegendText = BalanceReport.PlayerName(player);
                time.LineWidth = player < 0 ? 1.5f : 2.5f;
                time.MarkerSize = 6;
                if (player < 0)
                    time.LinePattern = LinePattern.Dashed;
            }
        }
        foreach (var plot in new[] { rates, times })
        {
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
            plot.Axes.SetLimitsX(0.5, levels + 0.5);
            plot.XLabel("level");
            plot.ShowLegend(Edge.Right);
        }
        var wall = rates.Add.HorizontalLine(50, 1, Colors.LightGray, LinePattern.Dotted);
        wall.LabelText = string.Empty;
        rates.Axes.SetLimitsY(-3, 103);
        rates.Title($"Win rate on the first try ({seeds} seeds per level and player)");
        rates.YLabel("won (%)");
        times.Title("Median time to win (game seconds, tries won only)");
        times.YLabel("seconds");
        times.Axes.Left.Min = 0;
        multiplot.SavePng(path, Width, Height);
    }
}
