using CsCheck;

namespace Volley.Game.Tests.Tuning;

public class WaveTextTests
{
    [Theory]
    [InlineData("en-US", "0 5 1.5|1 3 2|2 1 0", "0-5-1.5\n1-3-2\n2-1-0")]
    [InlineData("de-DE", "0 5 1.5|1 3 2|2 1 0", "0-5-1,5\n1-3-2\n2-1-0")]
    [InlineData("en-US", "", "")]
    [InlineData("en-US", "4 1000000 0.25", "4-1000000-0.25")]
    // A tiny delay is written without its exponent, whose '-' would split the line.
    [InlineData("en-US", "3 1 0.00001", "3-1-0.00001")]
    [InlineData("de-DE", "3 1 0.0000125", "3-1-0,0000125")]
    // So is a delay of negative zero, whose sign would.
    [InlineData("en-US", "0 5 -0|1 2 -0", "0-5-0\n1-2-0")]
    public void Waves_are_written_one_line_each(string culture, string waves, string expected)
    {
        using var t = new TuningScene(culture);
        t.Asset.levelData[0].spawnEnemies = TuningScene.Waves(waves);

        Assert.Equal(expected, t.Changer.GetEnemySpawn());
    }

    [Theory]
    [InlineData("en-US", "0-5-1.5\n1-3-2\n2-1-0", "0 5 1.5|1 3 2|2 1 0", 0)]
    [InlineData("en-US", "4-2-3\n", "4 2 3", 1)]
    [InlineData("en-US", "4-2-3-9", "4 2 3", 0)]
    [InlineData("en-US", "4-2\n5-1-1", "5 1 1", 1)]
    [InlineData("en-US", " 1 - 2 - 3.5 \r\n2-2-1e1", "1 2 3.5|2 2 10", 0)]
    [InlineData("en-US", "", "", 1)]
    [InlineData("en-US", "\n\n", "", 3)]
    [InlineData("de-DE", "0-5-1,5\n1-3-2", "0 5 1.5|1 3 2", 0)]
    public void A_wave_text_replaces_the_list(string culture, string text, string expected, int skipped)
    {
        using var t = new TuningScene(culture);
        var old = t.Asset.levelData[0].spawnEnemies;
        var oldWaves = TuningScene.Encode(old);

        t.WaveField.OnEndEdit.Invoke(text);

        var now = t.Asset.levelData[0].spawnEnemies;
        Assert.Equal(expected, TuningScene.Encode(now));
        Assert.NotSame(old, now);
        Assert.Equal(oldWaves, TuningScene.Encode(old));
        Assert.Equal(skipped, t.Warnings.Count(w => w.Message == "12312312333123123"));
        Assert.Equal(skipped, t.Warnings.Count());
    }

    [Theory]
    [InlineData("en-US", "4-2-3\n1-x-2", 0)]
    [InlineData("en-US", "4-2\n1-2-2;5\n0", 1)]
    [InlineData("en-US", "x-2-3", 0)]
    [InlineData("en-US", "4-2-1e39", 0)]
    [InlineData("en-US", "4-99999999999-1", 0)]
    [InlineData("de-DE", "4-2-1,5\n1-1-", 0)]
    // A unit level the asset does not have, a negative count or delay: the game could not play it.
    [InlineData("en-US", "0-1-1\n6-1-1", 0)]
    [InlineData("en-US", "-1-1-1", 0)]
    [InlineData("en-US", "1--1-1", 0)]
    [InlineData("en-US", "1-1--0.5", 0)]
    public void A_bad_number_keeps_the_old_list(string culture, string text, int skippedBefore)
    {
        using var t = new TuningScene(culture);
        var old = t.Asset.levelData[0].spawnEnemies;

        t.WaveField.OnEndEdit.Invoke(text);

        Assert.Same(old, t.Asset.levelData[0].spawnEnemies);
        Assert.Equal("0 5 1.5|1 3 2|2 1 0", TuningScene.Encode(old));
        var warnings = t.Warnings.Select(w => w.Message).ToList();
        Assert.Equal(skippedBefore + 1, warnings.Count);
        Assert.All(warnings.Take(skippedBefore), w => Assert.Equal("12312312333123123", w));
        Assert.Contains("kept", warnings[^1], StringComparison.Ordinal);
        Assert.Equal(0, t.Log.ErrorCount);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void A_delay_of_negative_zero_reads_back_as_zero_and_the_field_takes_edits(string culture)
    {
        using var t = new TuningScene(culture);
        var waves = TuningScene.Waves("0 5 -0|2 1 1");
        Assert.True(float.IsNegative(waves[0].nextDelay));
        t.Asset.levelData[0].spawnEnemies = waves;

        t.Changer.ChangeSpawnEnemy(t.Changer.GetEnemySpawn());
        var read = t.Asset.levelData[0].spawnEnemies;
        Assert.NotSame(waves, read);
        Assert.Equal("0 5 0|2 1 1", TuningScene.Encode(read));

        // An edit of the written text is taken as it is.
        t.Changer.ChangeSpawnEnemy(t.Changer.GetEnemySpawn() + "\n1-3-2");
        Assert.Equal("0 5 0|2 1 1|1 3 2", TuningScene.Encode(t.Asset.levelData[0].spawnEnemies));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void What_the_panel_writes_it_reads_back(string culture)
    {
        // One thread: the scene is shared between samples and the culture belongs to this thread.
        using var t = new TuningScene(culture);
        var delay = Gen.OneOf(Gen.Float[0f, 100000f], Gen.Float[1e-30f, 1e-4f], Gen.Int[0, 600].Select(i => i / 4f));
        var wave = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 100000], delay, (l, n, d) => new SpawnEnemy { level = l, number = n, nextDelay = d });

        wave.List[0, 8].Sample(waves =>
        {
            t.Asset.levelData[0].spawnEnemies = waves;
            t.Changer.ChangeSpawnEnemy(t.Changer.GetEnemySpawn());
            var read = t.Asset.levelData[0].spawnEnemies;
            return !ReferenceEquals(read, waves) && TuningScene.Encode(read) == TuningScene.Encode(waves);
        }, iter: 300, threads: 1);
    }
}
