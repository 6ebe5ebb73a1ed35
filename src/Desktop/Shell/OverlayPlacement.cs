using System.Numerics;
using Volley.Engine;
using Volley.Engine.UI;

namespace Volley.Desktop.Shell;

/// <summary>
/// Finds a place for the frame-time overlay that covers none of the texts the screen shows (the
/// money counter, the level, the buttons' labels), whatever the window's shape: the lowest free
/// spot along the left edge, else along the right edge. Screen pixels from the lower-left corner,
/// as the engine's UI has them. Window thread only.
/// </summary>
internal sealed class OverlayPlacement
{
    /// <summary>Gap kept to the window's edges and to every text, in pixels.</summary>
    public const float Margin = 6f;

    private const float Step = 4f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<UIGraphic> _graphics = new();
    private readonly List<Rect2D> _texts = new();

    /// <summary>Where a box of <paramref name="box"/> pixels goes on <paramref name="world"/>'s screen now: its lower-left corner.</summary>
    public Vector2 Place(World world, Vector2 box)
    {
        CollectTexts(world, _texts);
        return Find(world.Screen.Size, box, _texts);
    }

    /// <summary>The screen rectangles of every visible text of the root canvases, appended to <paramref name="into"/> after clearing it.</summary>
    public void CollectTexts(World world, List<Rect2D> into)
    {
        into.Clear();
        _canvases.Clear();
        world.Rendering.GetCanvasesInDrawOrder(_canvases);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                if (graphic is UIText { Rect: { } rect } text && text.Color.A > 0f && !string.IsNullOrEmpty(text.Text))
                    into.Add(rect.GetScreenRect());
            }
        }
        _canvases.Clear();
        _graphics.Clear();
    }

    /// <summary>
    /// The lower-left corner for a box of <paramref name="box"/> pixels on a <paramref name="screen"/>
    /// that keeps <see cref="Margin"/> clear of every rectangle of <paramref name="avoid"/>: the lowest
    /// such place at the left edge, else the lowest at the right edge; the lower-left corner when
    /// there is none.
    /// </summary>
    public static Vector2 Find(Vector2 screen, Vector2 box, IReadOnlyList<Rect2D> avoid)
    {
        var bottomLeft = new Vector2(Margin, Margin);
        float top = screen.Y - box.Y - Margin;
        float right = MathF.Max(Margin, screen.X - box.X - Margin);
        foreach (float x in (ReadOnlySpan<float>)[Margin, right])
        {
            for (float y = Margin; y <= top; y += Step)
            {
                if (IsClear(new Rect2D(x, y, box.X, box.Y), avoid))
                    return new Vector2(x, y);
            }
        }
        return bottomLeft;
    }

    private static bool IsClear(Rect2D spot, IReadOnlyList<Rect2D> avoid)
    {
        for (int i = 0; i < avoid.Count; i++)
        {
            var r = avoid[i];
            if (spot.X < r.X + r.Width + Margin && r.X < spot.X + spot.Width + Margin
                && spot.Y < r.Y + r.Height + Margin && r.Y < spot.Y + spot.Height + Margin)
                return false;
        }
        return true;
    }
}
