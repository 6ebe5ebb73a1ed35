using System.Globalization;
using Volley.Engine.Diagnostics;

namespace Volley.Game.Tests.Tuning;

public class DataChangerTests
{
    /// <summary>The panel's rows in child order: the handler's name and the asset value it owns.</summary>
    private static readonly (string Handler, Func<SPlayerData, double> Read)[] s_rows = BuildRows();

    public static TheoryData<int> RowIndices => [.. Enumerable.Range(0, s_rows.Length)];

    [Fact]
    public void First_frame_fills_every_field_in_the_current_culture()
    {
        foreach (var (culture, speed, waves) in new[]
        {
            ("en-US", "1.25", "0-5-1.5\n1-3-2\n2-1-0"),
            ("de-DE", "1,25", "0-5-1,5\n1-3-2\n2-1-0"),
        })
        {
            using var t = new TuningScene(culture);
            Assert.Equal(["100", speed, "2"], Enumerable.Range(0, 3).Select(i => t.Field(i).Text));
            Assert.Equal("201", t.Field(18).Text);
            // Level row 0, whatever else the level table holds.
            Assert.Equal(waves, t.WaveField.Text);
            for (int i = 0; i < s_rows.Length; i++)
                Assert.Equal(s_rows[i].Read(t.Asset), double.Parse(t.Field(i).Text, CultureInfo.CurrentCulture));
        }
    }

    [Theory]
    [MemberData(nameof(RowIndices))]
    public void Each_row_writes_only_its_own_value(int row)
    {
        using var t = new TuningScene();
        var (handler, read) = s_rows[row];
        var before = s_rows.Select(r => r.Read(t.Asset)).ToArray();

        t.Field(row).OnEndEdit.Invoke("7");
        Assert.Equal(7, read(t.Asset));
        typeof(DataChanger).GetMethod(handler, [typeof(string)])!.Invoke(t.Changer, ["8"]);
        Assert.Equal(8, read(t.Asset));

        var after = s_rows.Select(r => r.Read(t.Asset)).ToArray();
        for (int i = 0; i < s_rows.Length; i++)
        {
            if (i != row)
                Assert.Equal(before[i], after[i]);
        }
        Assert.Empty(t.Warnings);
    }

    [Theory]
    [InlineData("en-US", "ChangeMoney", " 25 ", 25.0)]
    [InlineData("en-US", "ChangeCharacter3Damage", "0", 0.0)]
    [InlineData("en-US", "ChangeGate2Value", "+12", 12.0)]
    [InlineData("en-US", "ChangeMoney", "2147483647", 2147483647.0)]
    [InlineData("en-US", "ChangeCanonShootSpeed", "1e2", 100.0)]
    [InlineData("en-US", "ChangeCharacter2Speed", " 2.5 ", 2.5)]
    [InlineData("en-US", "ChangeEnemySpeedMultply", "1,000.5", 1000.5)]
    [InlineData("en-US", "ChangeCharacter6Size", ".5E1", 5.0)]
    [InlineData("de-DE", "ChangeCanonShootSpeed", "2,5", 2.5)]
    [InlineData("de-DE", "ChangeCanonShootSpeed", "1e2", 100.0)]
    [InlineData("de-DE", "ChangeRunFromCanon", "1.000,5", 1000.5)]
    [InlineData("de-DE", "ChangeCharacter1HP", " 25 ", 25.0)]
    [InlineData("en-US", "ChangeMoney", "abc", null)]
    [InlineData("en-US", "ChangeMoney", "", null)]
    [InlineData("en-US", "ChangeMoney", "   ", null)]
    [InlineData("en-US", "ChangeMoney", "2147483648", null)]
    [InlineData("en-US", "ChangeGate1Type", "-99999999999", null)]
    [InlineData("en-US", "ChangeMoney", "1e2", null)]
    [InlineData("en-US", "ChangeCharacter4HP", "12.0", null)]
    [InlineData("en-US", "ChangeCharacter5Money", "1,000", null)]
    [InlineData("en-US", "ChangeCanonShootSpeed", "abc", null)]
    [InlineData("en-US", "ChangeCanonShootSpeed", "1e39", null)]
    [InlineData("en-US", "ChangeCanonShootSpeed", "-1e39", null)]
    [InlineData("en-US", "ChangeCanonShootSpeed", "NaN", null)]
    [InlineData("en-US", "ChangeCanonShootSpeed", "Infinity", null)]
    [InlineData("en-US", "ChangeCanonShootSpeed", "1.5.2", null)]
    [InlineData("de-DE", "ChangeCanonShootSpeed", "2,5,", null)]
    [InlineData("de-DE", "ChangeCharacter1HP", "2,5", null)]
    // Values the data asset would not load: the game relies on them not happening.
    [InlineData("en-US", "ChangeCharacter3Damage", "-4", null)]
    [InlineData("en-US", "ChangeCharacter6Size", "-.5E1", null)]
    [InlineData("en-US", "ChangeCharacter2Size", "0", null)]
    [InlineData("en-US", "ChangeCharacter1HP", "0", null)]
    [InlineData("en-US", "ChangeMoney", "-1", null)]
    [InlineData("en-US", "ChangeGate1Type", "-1", null)]
    [InlineData("en-US", "ChangeEnemySpeedMultply", "-0.01", null)]
    public void Value_edits_follow_the_number_rules(string culture, string handler, string text, double? expected)
    {
        using var t = new TuningScene(culture);
        var read = s_rows.Single(r => r.Handler == handler).Read;
        double before = read(t.Asset);

        typeof(DataChanger).GetMethod(handler)!.Invoke(t.Changer, [text]);

        Assert.Equal(0, t.Log.ErrorCount);
        if (expected is double value)
        {
            Assert.Equal(value, read(t.Asset));
            Assert.Empty(t.Warnings);
        }
        else
        {
            Assert.Equal(before, read(t.Asset));
            var warning = Assert.Single(t.Warnings);
            Assert.Contains($"\"{text}\"", warning.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_rejected_edit_through_the_field_is_logged_and_the_game_goes_on()
    {
        using var t = new TuningScene();
        t.Field(13).OnEndEdit.Invoke("lots");
        t.Scene.Step(3);

        Assert.Equal(200, t.Asset.characterData[0].hp);
        Assert.Equal(0, t.Log.ErrorCount);
        var warning = Assert.Single(t.Warnings).Message;
        Assert.Contains("Unit 1 HP", warning, StringComparison.Ordinal);
        Assert.Contains("stays 200", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Handlers_are_added_after_what_the_author_bound()
    {
        var seen = new List<string>();
        using var t = new TuningScene(beforeFirstFrame: s => s.Changer.tr.GetChild(0).GetChild(1).SceneObject
            .GetComponent<Volley.Engine.UI.InputField>()!.OnEndEdit.AddListener(text => seen.Add(text)));

        t.Field(0).OnEndEdit.Invoke("300");

        Assert.Equal(["300"], seen);
        Assert.Equal(300, t.Asset.initMoney);
        Assert.Equal(2, t.Field(0).OnEndEdit.ListenerCount);
    }

    private static (string, Func<SPlayerData, double>)[] BuildRows()
    {
        var rows = new List<(string, Func<SPlayerData, double>)>
        {
            ("ChangeMoney", d => d.initMoney),
            ("ChangeCanonShootSpeed", d => d.canonShootSpeed),
            ("ChangeRunFromCanon", d => d.playerRunSpeed),
            ("ChangeEnemySpeedMultply", d => d.enemySpeedScale),
        };
        for (int g = 0; g < 4; g++)
        {
            int r = g;
            rows.Add(($"ChangeGate{r + 1}Type", d => d.events[r].eventType));
            rows.Add(($"ChangeGate{r + 1}Value", d => d.events[r].value));
        }
        for (int u = 0; u < 6; u++)
        {
            int r = u;
            rows.Add(($"ChangeCharacter{r + 1}Size", d => d.characterData[r].scale));
            rows.Add(($"ChangeCharacter{r + 1}HP", d => d.characterData[r].hp));
            rows.Add(($"ChangeCharacter{r + 1}Damage", d => d.characterData[r].damage));
            rows.Add(($"ChangeCharacter{r + 1}Speed", d => d.characterData[r].speed));
            rows.Add(($"ChangeCharacter{r + 1}Money", d => d.characterData[r].money));
        }
        return [.. rows];
    }
}
