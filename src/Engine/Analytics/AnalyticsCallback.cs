using Volley.Engine.Diagnostics;

namespace Volley.Engine.Analytics;

/// <summary>Runs an analytics completion callback so that its failure is logged and goes no further.</summary>
internal static class AnalyticsCallback
{
    public static void Run(Action? done, Log? log, AnalyticsEvent recorded)
    {
        if (done == null)
            return;
        try
        {
            done();
        }
        catch (Exception ex)
        {
            (log ?? Log.Ambient)?.Exception(ex, $"analytics completion callback of {recorded.Name}");
        }
    }
}
