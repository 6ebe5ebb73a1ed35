namespace Volley.Engine.Analytics;

/// <summary>One event as recorded by an analytics service; <see cref="Level"/> is 0 for <see cref="AnalyticsEventKind.Initialized"/>.</summary>
public readonly record struct AnalyticsEvent(AnalyticsEventKind Kind, long Level, string? Extra = null)
{
    /// <summary>The name the event has in the analytics file: "initialized", "levelStarted", "levelCompleted" or "levelFailed".</summary>
    public string Name => Kind switch
    {
        AnalyticsEventKind.Initialized => "initialized",
        AnalyticsEventKind.LevelStarted => "levelStarted",
        AnalyticsEventKind.LevelCompleted => "levelCompleted",
        _ => "levelFailed",
    };
}
