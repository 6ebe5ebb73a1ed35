using System.Globalization;
using Volley.Engine.Diagnostics;

namespace Volley.Desktop;

/// <summary>
/// Wall-clock frame times of the window loop, summarised as percentiles at exit: the whole frame,
/// and the parts spent stepping the engine and handing the scene to the graphics driver (the rest
/// is the driver finishing the picture, the buffer swap and the wait for the frame rate). The first
/// frames (shader compilation, first JIT of every drawing path) are left out so the figures show
/// the steady state.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 10;

    private readonly List<double> _frame = new(4096);
    private readonly List<double> _step = new(4096);
    private readonly List<double> _draw = new(4096);
    private int _seen;

    /// <summary>Adds one frame: its whole time, the engine step and the drawing calls, in milliseconds.</summary>
    public void Add(double frameMilliseconds, double stepMilliseconds = 0, double drawMilliseconds = 0)
    {
        _seen++;
        if (_seen <= WarmUpFrames)
            return;
        _frame.Add(frameMilliseconds);
        _step.Add(stepMilliseconds);
        _draw.Add(drawMilliseconds);
    }

    public int Count => _frame.Count;

    /// <summary>The <paramref name="percent"/>-th percentile of the frame time in milliseconds (nearest rank), 0 when empty.</summary>
    public double Percentile(double percent) => Percentile(_frame, percent);

    private static double Percentile(List<double> values, double percent) =>
        Percentiles.SortAndTake(values.ToArray(), percent / 100.0);

    /// <summary>One line: frame-time percentiles, the frames per second they stand for, and the median step and draw times.</summary>
    public string Summary()
    {
        double p50 = Percentile(50), p90 = Percentile(90), p99 = Percentile(99);
        double total = 0;
        foreach (var ms in _frame)
            total += ms;
        double meanFps = total > 0 ? 1000.0 * _frame.Count / total : 0;
        static double Fps(double ms) => ms > 0 ? 1000.0 / ms : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats frames={_frame.Count} (first {WarmUpFrames} left out) " +
            $"frame-ms p50={p50:0.00} p90={p90:0.00} p99={p99:0.00} " +
            $"fps p50={Fps(p50):0.0} p90={Fps(p90):0.0} p99={Fps(p99):0.0} mean={meanFps:0.0} " +
            $"step-ms p50={Percentile(_step, 50):0.00} draw-ms p50={Percentile(_draw, 50):0.00}");
    }
}
