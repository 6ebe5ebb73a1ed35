using System.Text.Json;
using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Tests.Storage;

namespace Volley.Engine.Tests.Analytics;

public sealed class AnalyticsTests
{
    private static readonly DateTime s_now = new(2030, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc);

    [Fact]
    public void Each_call_appends_one_JSON_line_and_one_log_line_and_calls_done_once()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var analytics = new JsonLinesAnalytics(folder.Path, log, time: new FixedTime(s_now));
        var done = 0;

        analytics.Initialize();
        analytics.LevelStarted(4_000_000_000L, () => done++);
        analytics.LevelCompleted(4, () => done++);
        analytics.LevelFailed(5, () => done++, "base fell \"early\"\n");
        analytics.LevelFailed(6, null);

        Assert.Equal(3, done);
        var lines = File.ReadAllLines(folder.File(JsonLinesAnalytics.FileName));
        Assert.Equal(5, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["initialized", "levelStarted", "levelCompleted", "levelFailed", "levelFailed"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.False(events[0].TryGetProperty("level", out _));
        Assert.Equal([4_000_000_000L, 4, 5, 6], events.Skip(1).Select(e => e.GetProperty("level").GetInt64()));
        Assert.Equal("base fell \"early\"\n", events[3].GetProperty("extra").GetString());
        Assert.False(events[2].TryGetProperty("extra", out _));
        Assert.All(events, e => Assert.Equal("2030-05-06T07:08:09.010Z", e.GetProperty("time").GetString()));
        Assert.Single(events.Select(e => e.GetProperty("session").GetString()).Distinct());

        Assert.Equal(5, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.Equal("Analytics: levelCompleted level 4", log.Entries[2].Message);
    }

    [Fact]
    public void Write_failures_are_logged_once_per_outage_and_events_still_reach_the_log()
    {
        var files = new FaultyFileSystem();
        var folder = Path.Combine(Path.GetTempPath(), "fake-volley");
        var log = new Log();
        var analytics = new JsonLinesAnalytics(folder, log, files);
        var done = 0;

        files.Fault = (op, _) => op == FileOp.OpenAppend ? new IOException("No space left on device") : null;
        analytics.Initialize();
        analytics.LevelStarted(1, () => done++);
        analytics.LevelFailed(1, () => done++);
        Assert.Equal(1, log.WarningCount);

        files.Fault = null;
        analytics.LevelStarted(2, () => done++);
        files.Fault = (op, _) => op == FileOp.Write ? new IOException("Input/output error") : null;
        analytics.LevelCompleted(2, () => done++);

        Assert.Equal(2, log.WarningCount);
        Assert.Equal(4, done);
        Assert.Equal(5, log.Entries.Count(e => e.Level == LogLevel.Info));
        var text = System.Text.Encoding.UTF8.GetString(files.Peek(Path.Combine(folder, JsonLinesAnalytics.FileName))!);
        Assert.Contains("\"level\":2", text, StringComparison.Ordinal);
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_done_callback_that_throws_is_logged_as_an_error_and_not_passed_on()
    {
        var log = new Log();
        Action boom = () => throw new InvalidOperationException("callback broke");
        IAnalytics[] services = [new JsonLinesAnalytics(null, log), new MemoryAnalytics(log)];

        foreach (var analytics in services)
        {
            analytics.LevelStarted(1, boom);
            analytics.LevelCompleted(1, boom, "x");
        }

        Assert.Equal(4, log.ErrorCount);
        Assert.Contains("callback broke", log.Entries.First(e => e.Level == LogLevel.Error).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Memory_analytics_records_the_calls_in_order()
    {
        var analytics = new MemoryAnalytics();
        var done = 0;

        analytics.Initialize();
        analytics.LevelStarted(3, () => done++);
        analytics.LevelCompleted(3, () => done++);
        analytics.LevelFailed(4, null, "why");

        Assert.True(analytics.IsInitialized);
        Assert.Equal(2, done);
        Assert.Equal(
            [
                new AnalyticsEvent(AnalyticsEventKind.Initialized, 0),
                new AnalyticsEvent(AnalyticsEventKind.LevelStarted, 3),
                new AnalyticsEvent(AnalyticsEventKind.LevelCompleted, 3),
                new AnalyticsEvent(AnalyticsEventKind.LevelFailed, 4, "why"),
            ],
            analytics.Events);
    }
}
