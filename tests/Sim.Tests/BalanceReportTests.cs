using System.Text.Json;
using System.Text.Json.Nodes;
using Volley.Sim.Report;

namespace Volley.Sim.Tests;

public sealed class BalanceReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"volley-report-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public BalanceReportTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerDataAsset.Reset();
        PlayerDataAsset.FilePath = PlayerDataAsset.DefaultPath;
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "--seeds", "3" }, "--out is needed")]
    [InlineData(new[] { "--out", "x", "--seeds", "0" }, "--seeds wants a whole number from 1 to 10000, not '0'")]
    [InlineData(new[] { "--out", "x", "--skills", "0.5,1.5" }, "--skills wants numbers from 0 to 1 separated by commas, not '0.5,1.5'")]
    [InlineData(new[] { "--out", "x", "--skills", "0.5,,1" }, "--skills wants numbers from 0 to 1")]
    [InlineData(new[] { "--out", "x", "--levels", "-2" }, "--levels wants a whole number of 1 or more, not '-2'")]
    [InlineData(new[] { "--out", "x", "--max-seconds", "NaN" }, "--max-seconds wants a number of seconds above 0")]
    [InlineData(new[] { "--out", "x", "--jobs", "65" }, "--jobs wants a whole number from 1 to 64, not '65'")]
    [InlineData(new[] { "--out", "x", "--out", "y" }, "--out is given twice")]
    [InlineData(new[] { "--out" }, "--out needs a value")]
    [InlineData(new[] { "--out", "x", "--crowd", "5" }, "unknown argument '--crowd'")]
    public void Bad_options_exit_with_2_the_reason_and_the_usage_and_play_nothing(string[] args, string expected)
    {
        Assert.Null(BalanceReportOptions.Parse(args, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);

        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(BalanceReport.Refused, SimCommand.Run(["report", .. args], output, errors));
        Assert.StartsWith($"volley-sim: {error}", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("usage: volley-sim report", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, output.ToString());
        Assert.False(PlayerDataAsset.IsLoaded);
    }

    // Neither base can fall on the first level: no enemy comes and the enemy base outlasts any bound.
    private void WriteEndlessFirstLevel() => WriteAsset(root =>
    {
        var row = root["levelData"]![0]!;
        row["enemyBaseHP"] = 1_000_000_000;
        row["spawnEnemies"] = JsonNode.Parse("""[{"level": 0, "number": 0, "nextDelay": 1.0}]""");
    });

    [Fact]
    public void Skills_are_read_the_invariant_way_sorted_and_without_repeats()
    {
        var options = BalanceReportOptions.Parse(["--out", "x", "--skills", "1,0.25,1,0.5"], out _)!;
        Assert.Equal([0.25f, 0.5f, 1f], options.Skills);
        Assert.Equal([BalanceReport.Idle, 0.25f, 0.5f, 1f], BalanceReport.Players(options));
    }

    [Fact]
    public void A_bad_data_asset_stops_the_report_with_its_one_message_before_anything_is_played_or_written()
    {
        var path = WriteAsset(root => root["characterData"]![0]!["hp"] = 0);
        var output = new StringWriter();
        var errors = new StringWriter();
        var outDir = Path.Combine(_dir, "out");

        int code = SimCommand.Run(["report", "--out", outDir, "--seeds", "1", "--jobs", "1"], output, errors);

        Assert.Equal(BalanceReport.Refused, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"volley-sim: Data asset '{path}'", line, StringComparison.Ordinal);
        Assert.Contains("field 'characterData[0].hp': must be greater than 0", line, StringComparison.Ordinal);
        Assert.Equal(string.Empty, output.ToString());
        Assert.False(Directory.Exists(outDir));
    }

    [Fact]
    public void A_level_that_never_ends_is_counted_as_not_won_and_named_and_the_report_is_still_written()
    {
        WriteEndlessFirstLevel();
        var output = new StringWriter();
        var errors = new StringWriter();
        var outDir = Path.Combine(_dir, "out");

        int code = SimCommand.Run(["report", "--out", outDir, "--seeds", "2", "--skills", "1", "--levels", "1", "--max-seconds", "4", "--jobs", "1"], output, errors);

        Assert.Equal(BalanceReport.Faulty, code);
        Assert.Contains("volley-sim: level 1, idle: 2 of 2 tries did not end within 4 s (counted as not won)", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("volley-sim: level 1, skill 1: 2 of 2 tries did not end within 4 s", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("report: level 1/1 played", errors.ToString(), StringComparison.Ordinal);
        var csv = File.ReadAllLines(Path.Combine(outDir, "balance.csv"));
        Assert.Equal(
            ["level,player,tries,wins,fails,timeouts,win_rate,median_win_seconds,errors", "1,idle,2,0,0,2,0,,0", "1,1,2,0,0,2,0,,0"],
            csv);
        var png = File.ReadAllBytes(Path.Combine(outDir, "balance.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Contains("FAIL  skill 1 wins every level first try (>= 95% each): lowest 0% on level 1", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_cannot_be_written_into_a_file_and_says_so_with_3()
    {
        WriteEndlessFirstLevel();
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var errors = new StringWriter();

        int code = SimCommand.Run(["report", "--out", blocker, "--seeds", "1", "--skills", "1", "--levels", "1", "--max-seconds", "1", "--jobs", "1"], new StringWriter(), errors);

        Assert.Equal(BalanceReport.OutputLost, code);
        Assert.Contains($"volley-sim: the report could not be written to '{blocker}'", errors.ToString(), StringComparison.Ordinal);
    }

    private string WriteAsset(Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(PlayerDataAsset.DefaultPath),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        edit(root);
        var path = Path.Combine(_dir, "playerdata.json");
        File.WriteAllText(path, root.ToJsonString());
        PlayerDataAsset.Reset();
        PlayerDataAsset.FilePath = path;
        return path;
    }
}
