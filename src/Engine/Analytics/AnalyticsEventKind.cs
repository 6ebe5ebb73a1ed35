namespace Volley.Engine.Analytics;

/// <summary>The four things the game tells its analytics service.</summary>
public enum AnalyticsEventKind
{
    Initialized,
    LevelStarted,
    LevelCompleted,
    LevelFailed,
}
