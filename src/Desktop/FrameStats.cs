using System.Globalization;
using Volley.Engine.Diagnostics;

namespace Volley.Desktop;

/// <summary>
/// Wall-clock frame times of the window loop, summarised as percentiles at exit: the whole frame,
/// and the parts spent stepping the engine, handing the scene to the graphics driver, and showing
/// the picture (the swap: the driver finishing the picture beyond the next step, which runs while
/// it draws, the buffer swap and, capped, the wait for the frame rate); what is left of a frame
/// (flushing, the window's own bookkeeping) is the rest. The first
/// frames (shader compilation, first JIT of every drawing path) are left out so the figures show
/// the steady state.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 10;

    private readonly List<double> _frame = new(4096);
    private readonly List<double> _step = new(4096);
    private readonly List<double> _draw = new(4096);
    private readonly List<double> _swap = new(4096);
    private readonly string[] _partNames;
    private readonly List<double>[] _parts;
    private int _seen;

    /// <summary>Frame times, and the drawing split into the parts named <paramref name="partNames"/> (none when empty).</summary>
    public FrameStats(IReadOnlyList<string>? partNames = null)
    {
        _partNames = partNames?.ToArray() ?? [];
        _parts = new List<double>[_partNames.Length];
        for (int i = 0; i < _parts.Length; i++)
            _parts[i] = new List<double>(4096);
    }

    /// <summary>
    /// Adds one frame: its whole time, the engine step and the drawing calls, in milliseconds, the
    /// drawing's parts in the order of the names given at construction (missing ones count 0), and
    /// the swap that showed it.
    /// </summary>
    public void Add(double frameMilliseconds, double stepMilliseconds = 0, double drawMilliseconds = 0, ReadOnlySpan<double> parts = default,
        double swapMilliseconds = 0)
    {
        _seen++;
        if (_seen <= WarmUpFrames)
            return;
        _frame.Add(frameMilliseconds);
        _step.Add(stepMilliseconds);
        _draw.Add(drawMilliseconds);
        _swap.Add(swapMilliseconds);
        for (int i = 0; i < _parts.Length; i++)
            _parts[i].Add(i < parts.Length ? parts[i] : 0);
    }

    public int Count => _frame.Count;

    /// <summary>The <paramref name="percent"/>-th percentile of the frame time in milliseconds (nearest rank), 0 when empty.</summary>
    public double Percentile(double percent) => Percentile(_frame, percent);

    private static double Percentile(List<double> values, double percent) =>
        Percentiles.SortAndTake(values.ToArray(), percent / 100.0);

    /// <summary>
    /// One line: frame-time percentiles, the frames per second they stand for, the median step, draw
    /// and swap times, the mean frame split into step, draw, swap and rest (these add up to the mean
    /// frame), and the median of each part of the drawing when it is split.
    /// </summary>
    public string Summary()
    {
        double p50 = Percentile(50), p90 = Percentile(90), p99 = Percentile(99);
        double total = _frame.Sum();
        double meanFps = total > 0 ? 1000.0 * _frame.Count / total : 0;
        static double Fps(double ms) => ms > 0 ? 1000.0 / ms : 0;
        var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"frame-stats frames={_frame.Count} (first {WarmUpFrames} left out) " +
            $"frame-ms p50={p50:0.00} p90={p90:0.00} p99={p99:0.00} " +
            $"fps p50={Fps(p50):0.0} p90={Fps(p90):0.0} p99={Fps(p99):0.0} mean={meanFps:0.0} " +
            $"step-ms p50={Percentile(_step, 50):0.00} draw-ms p50={Percentile(_draw, 50):0.00} swap-ms p50={Percentile(_swap, 50):0.00} "));
        double n = Math.Max(1, _frame.Count), step = _step.Sum() / n, draw = _draw.Sum() / n, swap = _swap.Sum() / n;
        line.Append(string.Create(CultureInfo.InvariantCulture,
            $"mean-ms frame={total / n:0.00} step={step:0.00} draw={draw:0.00} swap={swap:0.00} rest={total / n - step - draw - swap:0.00}"));
        if (_parts.Length > 0)
            line.Append(" draw-parts-ms p50");
        for (int i = 0; i < _parts.Length; i++)
            line.Append(string.Create(CultureInfo.InvariantCulture, $" {_partNames[i]}={Percentile(_parts[i], 50):0.00}"));
        return line.ToString();
    }
}
