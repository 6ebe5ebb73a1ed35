using System.Numerics;

namespace Volley.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels, set by the desktop layer (on start and whenever
/// the window is resized) and by tests. Cameras and screen-space canvases read it. Main thread only.
/// </summary>
public sealed class Screen
{
    /// <summary>Portrait, like the phones the layout is authored for.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public Vector2 Size => new(Width, Height);

    /// <summary>Sets the size; values below 1 become 1, so no division by the size can fail.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
