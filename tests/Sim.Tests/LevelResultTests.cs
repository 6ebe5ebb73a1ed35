using System.Globalization;
using System.Text.Json;

namespace Volley.Sim.Tests;

public class LevelResultTests
{
    private static readonly string[] s_fields =
    [
        "level", "outcome", "gameSeconds", "alliesSpawned", "enemiesKilled", "money", "errors",
        "stepMsP50", "stepMsP99", "allocatedBytesPerFrame", "reloads", "wallSeconds",
        "stateHash", "poolObjects", "jobArrays", "nodeLists", "heapBytes",
    ];

    [Theory]
    [InlineData(LevelOutcome.Win, "win")]
    [InlineData(LevelOutcome.Fail, "fail")]
    [InlineData(LevelOutcome.Timeout, "timeout")]
    public void The_line_is_one_json_object_with_the_named_fields_in_the_invariant_format(LevelOutcome outcome, string text)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var line = new LevelResult
            {
                Level = 4, Outcome = outcome, GameSeconds = 61.23456, AlliesSpawned = 120, EnemiesKilled = 80,
                Money = -5, Errors = 2, StepMsP50 = 0.51234, StepMsP99 = 1.75, AllocatedBytesPerFrame = 12.34,
            }.ToJson();

            Assert.DoesNotContain('\n', line);
            using var doc = JsonDocument.Parse(line);
            var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            Assert.Equal(s_fields, names);
            var root = doc.RootElement;
            Assert.Equal(text, root.GetProperty("outcome").GetString());
            Assert.Equal(4, root.GetProperty("level").GetInt32());
            Assert.Equal(61.235, root.GetProperty("gameSeconds").GetDouble());
            Assert.Equal(-5, root.GetProperty("money").GetInt32());
            Assert.Equal(0.5123, root.GetProperty("stepMsP50").GetDouble());
            Assert.Equal(12.3, root.GetProperty("allocatedBytesPerFrame").GetDouble());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_stalled_level_says_so_and_is_not_clean()
    {
        var stalled = new LevelResult { Outcome = LevelOutcome.Win, Stalled = true };
        using var doc = JsonDocument.Parse(stalled.ToJson());
        Assert.True(doc.RootElement.GetProperty("stalled").GetBoolean());
        Assert.False(stalled.IsClean);
        Assert.True(new LevelResult { Outcome = LevelOutcome.Fail }.IsClean);
        Assert.False(new LevelResult { Outcome = LevelOutcome.Win, Errors = 1 }.IsClean);
        Assert.False(new LevelResult { Outcome = LevelOutcome.Timeout }.IsClean);
    }
}
