using System.Text.Json.Nodes;

namespace Volley.Sim.Tests;

public sealed class SimCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"volley-sim-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public SimCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerDataAsset.Reset();
        PlayerDataAsset.FilePath = PlayerDataAsset.DefaultPath;
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("missing", null, "the file does not exist")]
    [InlineData("text", "{ \"enemy\": ", "not valid JSON at line 1")]
    [InlineData("remove", "canonPrice", "field 'canonPrice': missing field")]
    [InlineData("set", "levelData[0].spawnEnemies[0].level=6", "names unit level 6, but characterData has unit levels 0 to 5")]
    [InlineData("set", "characterData[0].hp=0", "field 'characterData[0].hp': must be greater than 0")]
    [InlineData("set", "levelData=[]", "field 'levelData': needs at least 1 rows")]
    [InlineData("set", "initMoney=\"100\"", "field 'initMoney': expected a whole number")]
    public void A_bad_data_asset_stops_the_sim_with_its_one_message_and_exit_code_2_before_any_level(string kind, string? what, string expected)
    {
        var path = Path.Combine(_dir, "playerdata.json");
        if (kind == "text")
        {
            File.WriteAllText(path, what);
        }
        else if (kind != "missing")
        {
            var root = JsonNode.Parse(File.ReadAllText(PlayerDataAsset.DefaultPath),
                documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            if (kind == "remove")
            {
                root.AsObject().Remove(what!);
            }
            else
            {
                var edit = what!;
                int eq = edit.IndexOf('=', StringComparison.Ordinal);
                Set(root, edit[..eq], JsonNode.Parse(edit[(eq + 1)..]));
            }
            File.WriteAllText(path, root.ToJsonString());
        }
        PlayerDataAsset.Reset();
        PlayerDataAsset.FilePath = path;
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = SimCommand.Run(["--levels", "1"], output, errors);

        Assert.Equal(SimCommand.Refused, code);
        Assert.Equal(string.Empty, output.ToString());
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"volley-sim: Data asset '{path}'", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.False(PlayerDataAsset.IsLoaded);
    }

    [Fact]
    public void A_bad_argument_exits_with_2_and_the_usage()
    {
        var errors = new StringWriter();
        Assert.Equal(SimCommand.Refused, SimCommand.Run(["--levels", "0"], new StringWriter(), errors));
        Assert.Contains("usage: volley-sim", errors.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--levels 3 --help")]
    public void Help_lists_every_option_with_its_default_and_plays_nothing(string line)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(SimCommand.Clean, SimCommand.Run(line.Split(' '), output, errors));

        string help = output.ToString();
        Assert.Empty(errors.ToString());
        Assert.DoesNotContain("\"level\":", help, StringComparison.Ordinal);
        foreach (var expected in new[] { "--levels <N>", "[default: 1]", "--seed <N>", "--crowd <N>", "at most 20000", "[default: 0]", "--chaos",
                     "--skill <X>", "--max-seconds <T>", "at most 86400", "[default: 600]", "--workers <N>", "one per processor", "--help", "--version" })
            Assert.Contains(expected, help, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_version_of_the_build()
    {
        var output = new StringWriter();
        Assert.Equal(SimCommand.Clean, SimCommand.Run(["--version"], output, new StringWriter()));
        var version = typeof(SimCommand).Assembly.GetName().Version!;
        Assert.Equal($"{version.Major}.{version.Minor}.{version.Build}", output.ToString().Trim());
    }

    // Sets the node at a path like "levelData[0].spawnEnemies[0].level".
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var node = root;
        for (int i = 0; i < steps.Length - 1; i++)
            node = steps[i].StartsWith('[') ? node.AsArray()[Index(steps[i])]! : node.AsObject()[steps[i]]!;
        var last = steps[^1];
        if (last.StartsWith('['))
            node.AsArray()[Index(last)] = value;
        else
            node.AsObject()[last] = value;
    }

    private static int Index(string step) => int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture);
}
