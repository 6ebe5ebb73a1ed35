using System.Globalization;
using Raylib_cs;
using Volley.Engine;
using Volley.Engine.Diagnostics;
using Volley.Engine.Input;

namespace Volley.Desktop.Shell;

/// <summary>
/// The frame-time overlay, switched by F3 in any scene and kept across scene loads: frames per
/// second, frame-time median and 99th percentile over the last second or so, units on the field
/// (and the crowd kept, with <c>--crowd</c>);
/// drawn where it covers no text of the screens (<see cref="OverlayPlacement"/>). F3 is a function
/// key, so it works while an input field is being edited too. Window thread only.
/// </summary>
internal sealed class FrameOverlay
{
    public const Key ToggleKey = Key.F3;

    private const int Window = 120;
    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private readonly OverlayPlacement _placement = new();
    private int _count;
    private int _next;

    /// <summary>The overlay is wanted.</summary>
    public bool Visible { get; set; }

    /// <summary>After the frame is stepped: F3 pressed in it switches the overlay.</summary>
    public void HandleKeys(World world)
    {
        if (world.Input.GetKeyDown(ToggleKey))
            Visible = !Visible;
    }

    /// <summary>Adds the whole time of one frame, in milliseconds.</summary>
    public void AddFrame(double milliseconds)
    {
        _recent[_next] = milliseconds;
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);
    }

    /// <summary>
    /// Inside the drawing of the frame, after the scene; <paramref name="units"/> are those on the
    /// field, <paramref name="crowd"/> the crowd kept (0: none is).
    /// </summary>
    public void Draw(World world, int units, int crowd = 0)
    {
        if (!Visible || _count == 0)
            return;
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        double p50 = Percentiles.OfSorted(_sorted.AsSpan(0, _count), 0.50);
        double p99 = Percentiles.OfSorted(_sorted.AsSpan(0, _count), 0.99);
        string rate = crowd > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps  units {units} of {crowd} kept")
            : string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps  units {units}");
        string times = string.Create(CultureInfo.InvariantCulture, $"frame p50 {p50:0.0} ms  p99 {p99:0.0} ms");
        int size = Math.Max(14, Raylib.GetScreenHeight() / 50);
        // One line where it fits, else the frame times on a second line, so a narrow window shows it whole.
        string line = rate + "  " + times;
        int oneLine = Raylib.MeasureText(line, size) + 12;
        bool split = oneLine > world.Screen.Width - 2 * (int)OverlayPlacement.Margin;
        int width = split ? Math.Max(Raylib.MeasureText(rate, size), Raylib.MeasureText(times, size)) + 12 : oneLine;
        int height = split ? 2 * size + 14 : size + 10;
        // Placed clear of the screen's texts; the engine's UI counts y up from the bottom, Raylib down from the top.
        var spot = _placement.Place(world, new System.Numerics.Vector2(width, height));
        int x = (int)spot.X;
        int y = world.Screen.Height - (int)MathF.Ceiling(spot.Y) - height;
        Raylib.DrawRectangle(x, y, width, height, new Color(0, 0, 0, 170));
        Raylib.DrawText(split ? rate : line, x + 6, y + 5, size, Color.RayWhite);
        if (split)
            Raylib.DrawText(times, x + 6, y + 9 + size, size, Color.RayWhite);
    }
}
