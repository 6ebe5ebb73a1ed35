using System.Text.Json.Nodes;

namespace Volley.Game.Tests;

public sealed class PlayerDataAssetTests : IDisposable
{
    private const string File = "test.json";

    // The smallest asset the rules allow: 4 gates, 6 unit levels, 1 level with two waves.
    private const string Valid = """
        {
          "enemy": {"r": 1, "g": 0, "b": 0, "a": 1},
          "allies": {"r": 0, "g": 0, "b": 1, "a": 1},
          "enemyMask": {"r": 1, "g": 0.5, "b": 0.5, "a": 1},
          "alliesMask": {"r": 0.5, "g": 0.5, "b": 1, "a": 1},
          "multiplyGateColor": {"r": 0, "g": 0.5, "b": 1, "a": 0.5},
          "minusGateColor": {"r": 1, "g": 0.2, "b": 0.2, "a": 0.5},
          "playerRunSpeed": 6, "enemySpeedScale": 0.8, "canonShootSpeed": 1.25,
          "canonPrice": 20, "initMoney": 100, "level": 0,
          "events": [{"eventType": 0, "value": 2}, {"eventType": 1, "value": 5},
                     {"eventType": 0, "value": 3}, {"eventType": 1, "value": 10}],
          "characterData": [
            {"scale": 1, "hp": 10, "damage": 2, "speed": 2, "money": 1},
            {"scale": 1.1, "hp": 20, "damage": 3, "speed": 2, "money": 2},
            {"scale": 1.2, "hp": 30, "damage": 4, "speed": 2, "money": 3},
            {"scale": 1.3, "hp": 40, "damage": 5, "speed": 2, "money": 4},
            {"scale": 1.4, "hp": 50, "damage": 6, "speed": 2, "money": 5},
            {"scale": 1.5, "hp": 60, "damage": 7, "speed": 2, "money": 6}
          ],
          "levelData": [
            {"enemyBaseHP": 100, "playerBaseHP": 80, "spawnEnemies": [
              {"level": 0, "number": 3, "nextDelay": 4},
              {"level": 5, "number": 0, "nextDelay": 0}
            ]}
          ]
        }
        """;

    public void Dispose()
    {
        PlayerDataAsset.Reset();
        PlayerDataAsset.FilePath = PlayerDataAsset.DefaultPath;
    }

    [Fact]
    public void A_valid_asset_is_read_field_by_field()
    {
        var a = PlayerDataAsset.Parse(Valid, File);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), a.enemyMask);
        Assert.Equal(1.25f, a.canonShootSpeed);
        Assert.Equal(20, a.canonPrice);
        Assert.Equal(4, a.events.Length);
        Assert.Equal(10, a.events[3].value);
        Assert.Equal(60, a.characterData[5].hp);
        Assert.Equal(1.1f, a.characterData[1].scale);
        var waves = a.levelData[0].spawnEnemies;
        Assert.Equal((5, 0, 0f), (waves[1].level, waves[1].number, waves[1].nextDelay));
        Assert.Equal(80, a.levelData[0].playerBaseHP);
    }

    [Fact]
    public void Comments_trailing_commas_and_unknown_gate_kinds_are_accepted()
    {
        var json = Valid.Replace("\"canonPrice\": 20,", "// price of one cannon\n\"canonPrice\": 20,", StringComparison.Ordinal)
            .Replace("{\"eventType\": 0, \"value\": 2}", "{\"eventType\": 7, \"value\": 2,}", StringComparison.Ordinal);
        Assert.Equal(7, PlayerDataAsset.Parse(json, File).events[0].eventType);
    }

    [Theory]
    [InlineData("canonPrice", null, "canonPrice", "missing field")]
    [InlineData("canonPrice", "\"20\"", "canonPrice", "expected a whole number, found the text \"20\"")]
    [InlineData("canonPrice", "2.5", "canonPrice", "expected a whole number, found 2.5")]
    [InlineData("canonPrice", "-1", "canonPrice", "must be 0 or more, found -1")]
    [InlineData("initMoney", "99999999999", "initMoney", "the whole number 99999999999 is out of range")]
    [InlineData("level", "-1", "level", "must be 0 or more, found -1")]
    [InlineData("playerRunSpeed", "null", "playerRunSpeed", "expected a number, found null")]
    [InlineData("enemySpeedScale", "1e39", "enemySpeedScale", "the number 1e39 is out of range")]
    [InlineData("canonShootSpeed", "-0.5", "canonShootSpeed", "must be 0 or more, found -0.5")]
    [InlineData("canonPrise", "3", "canonPrise", "unknown field; the fields here are enemy, allies")]
    [InlineData("CanonPrice", "3", "CanonPrice", "unknown field; did you mean 'canonPrice'?")]
    [InlineData("enemy", "[1, 0, 0, 1]", "enemy", "expected an object, found a list")]
    [InlineData("enemy.r", "255", "enemy.r", "a colour channel runs from 0 to 1, found 255")]
    [InlineData("allies.a", null, "allies.a", "missing field")]
    [InlineData("events", "{}", "events", "expected a list, found an object")]
    [InlineData("events[3]", null, "events", "needs at least 4 rows (the tuning panel shows rows 0 to 3), found 3")]
    [InlineData("events[1].value", "-2", "events[1].value", "must be 0 or more, found -2")]
    [InlineData("events[2].eventType", "true", "events[2].eventType", "expected a whole number, found true")]
    [InlineData("characterData[5]", null, "characterData", "needs at least 6 rows (the tuning panel shows unit levels 0 to 5), found 5")]
    [InlineData("characterData[2].scale", "0", "characterData[2].scale", "must be greater than 0, found 0")]
    [InlineData("characterData[1].hp", "0", "characterData[1].hp", "must be greater than 0, found 0")]
    [InlineData("characterData[5].damage", "-3", "characterData[5].damage", "must be 0 or more, found -3")]
    [InlineData("characterData[0].speed", "-1", "characterData[0].speed", "must be 0 or more, found -1")]
    [InlineData("characterData[4].money", null, "characterData[4].money", "missing field")]
    [InlineData("characterData[3]", "7", "characterData[3]", "expected an object, found the number 7")]
    [InlineData("levelData", "[]", "levelData", "needs at least 1 rows (every game plays level 0), found 0")]
    [InlineData("levelData[0].enemyBaseHP", "0", "levelData[0].enemyBaseHP", "must be greater than 0, found 0")]
    [InlineData("levelData[0].playerBaseHP", "-5", "levelData[0].playerBaseHP", "must be greater than 0, found -5")]
    [InlineData("levelData[0].spawnEnemies", "{}", "levelData[0].spawnEnemies", "expected a list, found an object")]
    [InlineData("levelData[0].spawnEnemies[1].level", "6", "levelData[0].spawnEnemies[1].level", "names unit level 6, but characterData has unit levels 0 to 5")]
    [InlineData("levelData[0].spawnEnemies[0].level", "-1", "levelData[0].spawnEnemies[0].level", "must be 0 or more, found -1")]
    [InlineData("levelData[0].spawnEnemies[0].number", "-1", "levelData[0].spawnEnemies[0].number", "must be 0 or more, found -1")]
    [InlineData("levelData[0].spawnEnemies[0].nextDelay", "-0.5", "levelData[0].spawnEnemies[0].nextDelay", "must be 0 or more, found -0.5")]
    [InlineData("levelData[0].spawnEnemies[1].wait", "1", "levelData[0].spawnEnemies[1].wait", "unknown field")]
    public void A_bad_field_gives_one_message_naming_the_file_the_field_and_the_problem(string edit, string? raw, string field, string problem)
    {
        var root = JsonNode.Parse(Valid)!;
        Edit(root, edit, raw);
        var ex = Assert.Throws<DataAssetException>(() => PlayerDataAsset.Parse(root.ToJsonString(), File));
        Assert.Equal(field, ex.Field);
        Assert.StartsWith(problem, ex.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"Data asset '{File}', field '{field}': {problem}", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"enemy\": ", "not valid JSON at line 1, position")]
    [InlineData("", "not valid JSON at line 1, position 1")]
    [InlineData("[]", "expected an object, found a list")]
    public void A_file_that_is_not_an_asset_is_named_with_its_problem(string json, string problem)
    {
        var ex = Assert.Throws<DataAssetException>(() => PlayerDataAsset.Parse(json, File));
        Assert.Equal(string.Empty, ex.Field);
        Assert.StartsWith($"Data asset '{File}': {problem}", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_field_given_twice_is_an_error()
    {
        var json = Valid.Replace("\"level\": 0,", "\"level\": 0, \"level\": 1,", StringComparison.Ordinal);
        var ex = Assert.Throws<DataAssetException>(() => PlayerDataAsset.Parse(json, File));
        Assert.Equal(("level", "the field is given twice"), (ex.Field, ex.Problem));
    }

    [Fact]
    public void Malformed_json_names_the_line()
    {
        var json = Valid.Replace("\"initMoney\": 100,", "\"initMoney\": 100,,", StringComparison.Ordinal);
        var ex = Assert.Throws<DataAssetException>(() => PlayerDataAsset.Parse(json, File));
        Assert.StartsWith("not valid JSON at line 9, position 38 (", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var path = Path.Combine(Path.GetTempPath(), "volley-no-such-dir", "playerdata.json");
        var ex = Assert.Throws<DataAssetException>(() => PlayerDataAsset.Load(path));
        Assert.Equal($"Data asset '{path}': the file does not exist.", ex.Message);
    }

    [Fact]
    public void The_shipped_asset_passes_every_rule()
    {
        var asset = PlayerDataAsset.Load(PlayerDataAsset.DefaultPath);
        Assert.Equal(6, asset.characterData.Length);
        Assert.True(asset.levelData.Length >= 5);
        Assert.All(asset.levelData, row => Assert.NotEmpty(row.spawnEnemies));
        Assert.Equal("playerdata", asset.Name);
    }

    [Fact]
    public void The_shared_asset_is_loaded_once_and_a_failed_load_is_not_kept()
    {
        var path = Path.Combine(Path.GetTempPath(), $"volley-asset-{Environment.ProcessId}.json");
        try
        {
            PlayerDataAsset.Reset();
            PlayerDataAsset.FilePath = path;
            System.IO.File.WriteAllText(path, "{");
            Assert.Throws<DataAssetException>(() => PlayerDataAsset.Shared);
            Assert.False(PlayerDataAsset.IsLoaded);

            System.IO.File.WriteAllText(path, Valid);
            var first = PlayerDataAsset.Shared;
            first.canonPrice = 999;
            System.IO.File.WriteAllText(path, "{");
            Assert.Same(first, PlayerDataAsset.Shared);
            Assert.Equal(999, PlayerDataAsset.Shared.canonPrice);

            var replacement = new SPlayerData();
            PlayerDataAsset.Reset(replacement);
            Assert.Same(replacement, PlayerDataAsset.Shared);
        }
        finally
        {
            System.IO.File.Delete(path);
        }
    }

    // Sets (or, with a null value, removes) the node at a path like "levelData[0].spawnEnemies[1].level".
    [Fact]
    public void A_unit_table_longer_than_the_games_unit_levels_is_refused_by_name()
    {
        var root = JsonNode.Parse(Valid)!;
        var rows = root["characterData"]!.AsArray();
        rows.Add(rows[^1]!.DeepClone());

        var ex = Assert.Throws<DataAssetException>(() => PlayerDataAsset.Parse(root.ToJsonString(), File));
        Assert.Equal("characterData", ex.Field);
        Assert.StartsWith($"Data asset '{File}', field 'characterData': has 7 rows, but the game has unit levels 0 to 5", ex.Message, StringComparison.Ordinal);
    }

    private static void Edit(JsonNode root, string path, string? raw)
    {
        var steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        var node = root;
        for (int i = 0; i < steps.Length - 1; i++)
            node = Step(node, steps[i]);
        var last = steps[^1];
        bool remove = raw == null;
        var value = remove ? null : JsonNode.Parse(raw!);
        if (last.StartsWith('['))
        {
            var array = node.AsArray();
            int index = int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture);
            if (remove)
                array.RemoveAt(index);
            else
                array[index] = value;
        }
        else if (remove)
        {
            node.AsObject().Remove(last);
        }
        else
        {
            node.AsObject()[last] = value;
        }
    }

    private static JsonNode Step(JsonNode node, string step) =>
        step.StartsWith('[')
            ? node.AsArray()[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]!
            : node.AsObject()[step]!;
}
