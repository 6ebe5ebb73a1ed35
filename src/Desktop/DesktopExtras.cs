using System.Globalization;
using Raylib_cs;
using Volley.Engine;

namespace Volley.Desktop;

/// <summary>
/// What the window does for the level's desktop controls: pauses when the window loses the focus,
/// follows the fullscreen setting (borderless), and draws the frame-time overlay when it is on
/// (frames per second, frame-time median and 99th percentile over the last second or so, units
/// on the field). Window thread only.
/// </summary>
internal sealed class DesktopExtras
{
    private const int Window = 120;
    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private int _next;
    private bool _focused = true;
    private bool _borderless;

    /// <summary>Before the frame is stepped.</summary>
    public void BeforeStep()
    {
        var controls = DesktopControls.instance;
        bool focused = Raylib.IsWindowFocused();
        // Only the moment the focus goes pauses: a window that never had it (no window manager) plays on.
        if (_focused && !focused && controls != null && controls.IsActiveAndEnabled)
            controls.FocusLost();
        _focused = focused;
    }

    /// <summary>After the frame is stepped: apply the fullscreen setting.</summary>
    public void AfterStep()
    {
        var controls = DesktopControls.instance;
        if (controls == null || controls.IsDestroyed)
            return;
        bool want = controls.Settings.Fullscreen;
        if (want != _borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            _borderless = want;
        }
    }

    public void AddFrame(double milliseconds)
    {
        _recent[_next] = milliseconds;
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);
    }

    /// <summary>Inside the drawing of the frame, after the scene.</summary>
    public void Draw()
    {
        var controls = DesktopControls.instance;
        if (controls == null || controls.IsDestroyed || !controls.FrameOverlay || _count == 0)
            return;
        Array.Copy(_recent, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        double p50 = _sorted[(_count - 1) / 2];
        double p99 = _sorted[Math.Min(_count - 1, (int)Math.Ceiling(0.99 * _count) - 1)];
        var crowd = CharacterManager.instance;
        int units = crowd != null && !crowd.IsDestroyed ? crowd.allies.Count + crowd.enemys.Count : 0;
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{Raylib.GetFPS()} fps  frame p50 {p50:0.0} ms  p99 {p99:0.0} ms  units {units}");
        int size = Math.Max(14, Raylib.GetScreenHeight() / 50);
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawRectangle(6, 6, width + 12, size + 10, new Color(0, 0, 0, 170));
        Raylib.DrawText(text, 12, 11, size, Color.RayWhite);
    }
}
