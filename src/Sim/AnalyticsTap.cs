using Volley.Engine.Analytics;

namespace Volley.Sim;

/// <summary>
/// Passes every analytics call on to the service behind it and remembers the last level end it
/// was told of, for the level runner.
/// </summary>
public sealed class AnalyticsTap(IAnalytics inner) : IAnalytics
{
    /// <summary>The last level end reported (completed: win, failed: fail), or null; the runner clears it.</summary>
    public LevelOutcome? Outcome { get; set; }

    public IAnalytics Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    public void Initialize() => Inner.Initialize();

    public void LevelStarted(long level, Action? done) => Inner.LevelStarted(level, done);

    public void LevelCompleted(long level, Action? done, string? extra = null)
    {
        Outcome = LevelOutcome.Win;
        Inner.LevelCompleted(level, done, extra);
    }

    public void LevelFailed(long level, Action? done, string? extra = null)
    {
        Outcome = LevelOutcome.Fail;
        Inner.LevelFailed(level, done, extra);
    }
}
