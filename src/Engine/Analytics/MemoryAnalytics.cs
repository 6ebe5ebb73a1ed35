using Volley.Engine.Diagnostics;

namespace Volley.Engine.Analytics;

/// <summary>
/// Analytics that only remembers what it was told, in order: the default of a fresh
/// <see cref="World"/>, and what tests read back. A failing completion callback is written to
/// <c>log</c> (or the log of the world running the frame).
/// </summary>
public sealed class MemoryAnalytics(Log? log = null) : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = new();

    /// <summary>Every event so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        _events.Add(new AnalyticsEvent(AnalyticsEventKind.Initialized, 0));
    }

    public void LevelStarted(long level, Action? done) => Record(new AnalyticsEvent(AnalyticsEventKind.LevelStarted, level), done);

    public void LevelCompleted(long level, Action? done, string? extra = null) =>
        Record(new AnalyticsEvent(AnalyticsEventKind.LevelCompleted, level, extra), done);

    public void LevelFailed(long level, Action? done, string? extra = null) =>
        Record(new AnalyticsEvent(AnalyticsEventKind.LevelFailed, level, extra), done);

    /// <summary>Forgets the events (not the initialisation).</summary>
    public void Clear() => _events.Clear();

    private void Record(AnalyticsEvent recorded, Action? done)
    {
        _events.Add(recorded);
        AnalyticsCallback.Run(done, log, recorded);
    }
}
