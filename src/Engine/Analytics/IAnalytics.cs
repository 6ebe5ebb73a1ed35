namespace Volley.Engine.Analytics;

/// <summary>
/// The analytics service the game reports its level flow to. Implementations never throw and
/// never block on the network; the game ignores every result. <c>done</c> is called once the event
/// has been recorded, before the call returns; an exception it throws is logged, not passed on.
/// Main thread only.
/// </summary>
public interface IAnalytics
{
    /// <summary>Prepares the service; called once when the game manager is created.</summary>
    void Initialize();

    /// <summary>A level began; <paramref name="level"/> is the zero-based level index.</summary>
    void LevelStarted(long level, Action? done);

    /// <summary>A level was won; <paramref name="extra"/> is optional free text.</summary>
    void LevelCompleted(long level, Action? done, string? extra = null);

    /// <summary>A level was lost; <paramref name="extra"/> is optional free text.</summary>
    void LevelFailed(long level, Action? done, string? extra = null);
}
