using System.Diagnostics;

namespace Volley.Desktop.Rendering;

/// <summary>One stretch of a frame's drawing, as <see cref="DrawPhases"/> times them.</summary>
internal enum DrawPhase
{
    /// <summary>Going over the mesh renderers: pose, view test, mesh or card, colours.</summary>
    Collect,

    /// <summary>Particle quads of the effects playing.</summary>
    Particles,

    /// <summary>The instanced draws of the opaque meshes.</summary>
    Meshes,

    /// <summary>Sorting the cards, filling their vertex buffers and drawing them.</summary>
    Cards,

    /// <summary>See-through meshes and world texts.</summary>
    Overlays,

    /// <summary>The UI pass and the window's own overlay.</summary>
    Ui,
}

/// <summary>
/// Wall-clock time of each <see cref="DrawPhase"/> of the frame being drawn, for the frame report
/// of <c>--frame-stats</c>. Times what the window thread spends handing each stretch to the graphics
/// driver, not the driver's own work after it. Allocates nothing per frame. Window thread only.
/// </summary>
internal sealed class DrawPhases
{
    public static readonly string[] Names = ["collect", "particles", "meshes", "cards", "overlays", "ui"];

    private readonly long[] _ticks = new long[Names.Length];
    private long _mark;

    /// <summary>Clears the times and starts the first phase now.</summary>
    public void Begin()
    {
        Array.Clear(_ticks);
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Goes on timing after a pause: the time since the last mark counts for no phase.</summary>
    public void Resume() => _mark = Stopwatch.GetTimestamp();

    /// <summary>Ends <paramref name="phase"/> now: the time since the last mark is added to it, and the next phase starts.</summary>
    public void End(DrawPhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - _mark;
        _mark = now;
    }

    /// <summary>Milliseconds spent in <paramref name="phase"/> since <see cref="Begin"/>.</summary>
    public double Milliseconds(int phase) => _ticks[phase] * 1000.0 / Stopwatch.Frequency;
}
