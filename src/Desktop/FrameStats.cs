using System.Globalization;

namespace Volley.Desktop;

/// <summary>
/// Wall-clock frame times of the window loop, summarised as percentiles at exit. The first frames
/// (shader compilation, first JIT of every drawing path) are left out so the figures show the
/// steady state.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 10;

    private readonly List<double> _milliseconds = new(4096);
    private int _seen;

    public void Add(double milliseconds)
    {
        _seen++;
        if (_seen > WarmUpFrames)
            _milliseconds.Add(milliseconds);
    }

    public int Count => _milliseconds.Count;

    /// <summary>The <paramref name="percent"/>-th percentile in milliseconds (nearest rank), 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (_milliseconds.Count == 0)
            return 0;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>One line: frame-time percentiles and the frames per second they stand for.</summary>
    public string Summary()
    {
        double p50 = Percentile(50), p90 = Percentile(90), p99 = Percentile(99);
        double total = 0;
        foreach (var ms in _milliseconds)
            total += ms;
        double meanFps = total > 0 ? 1000.0 * _milliseconds.Count / total : 0;
        static double Fps(double ms) => ms > 0 ? 1000.0 / ms : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats frames={_milliseconds.Count} (first {WarmUpFrames} left out) " +
            $"frame-ms p50={p50:0.00} p90={p90:0.00} p99={p99:0.00} " +
            $"fps p50={Fps(p50):0.0} p90={Fps(p90):0.0} p99={Fps(p99):0.0} mean={meanFps:0.0}");
    }
}
