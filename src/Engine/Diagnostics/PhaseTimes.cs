using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Volley.Engine.Diagnostics;

/// <summary>
/// Wall time spent in the named parts of a frame, added up over the frames since the last
/// <see cref="Reset"/>: the world's phases (<c>input</c>, <c>starts</c>, <c>updates</c>,
/// <c>routines</c>, <c>tweens</c>, <c>animation</c>, <c>navigation</c>, <c>physics</c>) and the
/// parts the systems mark inside them (<c>navigation.grid</c>, <c>physics.contacts</c>, ...).
/// Off unless a world is given one (<see cref="World.PhaseTimes"/>); once every name has been seen,
/// timing allocates nothing. Main thread only.
/// </summary>
public sealed class PhaseTimes
{
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private long[] _ticks = new long[16];

    /// <summary>Frames counted since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>A timestamp to pass to <see cref="Add"/>.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>
    /// Adds the time from <paramref name="since"/> to now to <paramref name="name"/>, and moves
    /// <paramref name="since"/> to now, so consecutive parts can be marked one after the other.
    /// </summary>
    public void Add(string name, ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        if (!_slots.TryGetValue(name, out int slot))
        {
            slot = _names.Count;
            _slots.Add(name, slot);
            _names.Add(name);
            if (slot >= _ticks.Length)
                Array.Resize(ref _ticks, _ticks.Length * 2);
        }
        _ticks[slot] += now - since;
        since = now;
    }

    internal void CountFrame() => Frames++;

    /// <summary>Mean milliseconds per frame spent in <paramref name="name"/>; 0 for a name never marked.</summary>
    public double MeanMs(string name) =>
        Frames == 0 || !_slots.TryGetValue(name, out int slot) ? 0 : _ticks[slot] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Every part with its mean milliseconds per frame, in the order first marked: <c>name=0.123</c>, space separated.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frames={Frames}");
        foreach (var name in _names)
            text.Append(CultureInfo.InvariantCulture, $" {name}={MeanMs(name):0.000}");
        return text.ToString();
    }

    /// <summary>Starts counting again from nothing; the names stay known.</summary>
    public void Reset()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }
}
