using System.Numerics;
using System.Text;
using Raylib_cs;
using Volley.Engine;
using Volley.Engine.Rendering;
using Volley.Engine.UI;
using EngineColor = Volley.Engine.Rendering.Color;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The 2D pass over the 3D view: every root canvas in its draw order, and in each canvas its
/// graphics in hierarchy order, later ones on top. Images draw their sprite's shape through the
/// rectangle's screen corners (so turned and scaled elements sit exactly where they are hit), texts
/// and input fields draw in their rectangles, stencil-writing images and stencil-tested graphics go
/// through the <see cref="MaskCompositor"/>. Drawing reads the UI model and changes nothing in it.
/// Window thread only.
/// </summary>
internal sealed class UiPass : IDisposable
{
    /// <summary>Brightness of a button's image while it is held down.</summary>
    public const float PressedTint = 0.8f;

    /// <summary>Brightness and opacity of a button's image while it is not interactable.</summary>
    public const float DisabledTint = 0.6f;

    /// <summary>Caret blink period in seconds of real time (half on, half off).</summary>
    public const double CaretBlinkSeconds = 1.0;

    private static readonly Raylib_cs.Color SelectionColor = new(70, 140, 255, 110);

    private readonly FontSet _font;
    private readonly ShapeDrawer _shapes = new();
    private readonly MaskCompositor _mask;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIGraphic> _graphics = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private byte[] _utf8 = new byte[256];

    public UiPass(FontSet font)
    {
        _font = font;
        _mask = new MaskCompositor(_shapes);
    }

    /// <summary>Where a graphic may draw, from its material's stencil test against the current canvas's mask.</summary>
    internal enum Region
    {
        Everywhere,
        InsideMask,
        OutsideMask,
        Nowhere,
    }

    /// <summary>
    /// The region a stencil comparison (the material property "_StencilComp") leaves to a graphic: it
    /// draws where "stencil <c>compare</c> 1" holds, the stencil being 1 inside the mask shapes and 0
    /// elsewhere. Missing or unknown values compare as <see cref="StencilCompare.Always"/>.
    /// </summary>
    internal static Region RegionOf(int compare) => (StencilCompare)compare switch
    {
        StencilCompare.Never or StencilCompare.Greater => Region.Nowhere,
        StencilCompare.Equal or StencilCompare.GreaterEqual => Region.InsideMask,
        StencilCompare.NotEqual or StencilCompare.Less => Region.OutsideMask,
        _ => Region.Everywhere,
    };

    /// <summary>
    /// A graphic as <see cref="Draw"/> puts it on the screen: its box and, for a text, the box its
    /// lines cover (<see cref="Ink"/>, empty when nothing of it is drawn), in Raylib pixels (top-left
    /// origin, y down). <see cref="StencilShape"/>: it only marks the stencil and shows nothing itself.
    /// </summary>
    internal readonly record struct DrawnGraphic(UIGraphic Graphic, Canvas Canvas, Rectangle Box, Rectangle Ink, EngineColor Color, bool StencilShape);

    public void Draw(World world)
    {
        _canvases.Clear();
        world.Rendering.GetCanvasesInDrawOrder(_canvases);
        float screenHeight = world.Screen.Height;
        double now = world.Time.UnscaledTime;
        foreach (var canvas in _canvases)
        {
            _mask.BeginCanvas();
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var graphic in _graphics)
                DrawGraphic(graphic, screenHeight, now);
        }
    }

    /// <summary>
    /// Appends to <paramref name="into"/> what <see cref="Draw"/> draws for <paramref name="world"/>, in
    /// the same order, by the same rules, without drawing (frame reports for checks).
    /// </summary>
    public void Describe(World world, List<DrawnGraphic> into)
    {
        _canvases.Clear();
        world.Rendering.GetCanvasesInDrawOrder(_canvases);
        float screenHeight = world.Screen.Height;
        foreach (var canvas in _canvases)
        {
            bool hasShapes = false;
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                var kind = Classify(graphic, screenHeight, hasShapes, out var frame, out _);
                if (kind == Kind.Hidden)
                    continue;
                var box = Box(frame);
                if (kind == Kind.StencilShape)
                {
                    hasShapes = true;
                    into.Add(new DrawnGraphic(graphic, canvas, box, default, EngineColor.Clear, StencilShape: true));
                    continue;
                }
                switch (graphic)
                {
                    case UIImage image:
                        var tint = Tint(image);
                        into.Add(new DrawnGraphic(graphic, canvas, box, tint.A > 0f ? box : default, tint, false));
                        break;
                    case UIText text:
                        into.Add(new DrawnGraphic(graphic, canvas, box, TextInk(text.Text, text.FontSize, text.Alignment, text.Color, graphic.Rect!, frame), text.Color, false));
                        break;
                    default:
                        into.Add(new DrawnGraphic(graphic, canvas, box, box, graphic.Color, false));
                        break;
                }
            }
        }
    }

    private enum Kind
    {
        Hidden,
        StencilShape,
        Shown,
    }

    /// <summary>Whether and where a graphic draws, given whether its canvas has marked the stencil so far.</summary>
    private Kind Classify(UIGraphic graphic, float screenHeight, bool hasShapes, out ShapeDrawer.Frame frame, out Region region)
    {
        frame = default;
        region = Region.Nowhere;
        var rect = graphic.Rect;
        if (rect == null || graphic.IsDestroyed)
            return Kind.Hidden;
        rect.GetWorldCorners(_corners);
        frame = ShapeDrawer.FrameOf(_corners, screenHeight);
        if (!(frame.Width >= 0.5f) || !(frame.Height >= 0.5f))
            return Kind.Hidden;
        if (graphic is UIImage { WritesStencil: true })
            return Kind.StencilShape;

        var material = graphic.GetRenderMaterial();
        int compare = material.TryGetInt(MaterialProperties.StencilCompare, out int c) ? c : (int)StencilCompare.Always;
        region = RegionOf(compare);
        if (!hasShapes)
        {
            // An empty stencil is 0 everywhere: nothing is inside, everything is outside.
            if (region == Region.InsideMask)
                return Kind.Hidden;
            if (region == Region.OutsideMask)
                region = Region.Everywhere;
        }
        return region == Region.Nowhere ? Kind.Hidden : Kind.Shown;
    }

    private void DrawGraphic(UIGraphic graphic, float screenHeight, double now)
    {
        var kind = Classify(graphic, screenHeight, _mask.HasShapes, out var frame, out var region);
        if (kind == Kind.Hidden)
            return;
        if (kind == Kind.StencilShape)
        {
            var shape = ((UIImage)graphic).Sprite;
            _mask.AddShape(shape, frame);
            return;
        }

        var rect = graphic.Rect!;
        bool masked = region != Region.Everywhere;
        if (masked)
            _mask.BeginMasked(region == Region.InsideMask);
        switch (graphic)
        {
            case UIImage image:
                DrawImage(image, frame, Colors.ToRay(Tint(image)));
                break;
            case UIText text:
                DrawText(text.Text, text.FontSize, text.Alignment, text.Color, rect, frame);
                break;
            case InputField field:
                DrawField(field, rect, frame, now);
                break;
        }
        if (masked)
            MaskCompositor.EndMasked();
    }

    private void DrawImage(UIImage image, in ShapeDrawer.Frame frame, Raylib_cs.Color color)
    {
        if (color.A == 0)
            return;
        var sprite = image.Sprite;
        _shapes.Draw(sprite, frame, color);
    }

    /// <summary>The image's colour, shaded by the state of a button on the same object.</summary>
    private static EngineColor Tint(UIImage image)
    {
        var color = image.Color;
        var button = image.GetComponent<Button>();
        if (button == null || !button.Enabled)
            return color;
        float k = !button.Interactable ? DisabledTint : button.IsPressed ? PressedTint : 1f;
        if (!button.Interactable)
            color.A *= DisabledTint;
        return new EngineColor(color.R * k, color.G * k, color.B * k, color.A);
    }

    /// <summary>Pixels per canvas unit of an element, from the height of its rectangle on the screen.</summary>
    private static float PixelScale(UIRect rect, in ShapeDrawer.Frame frame)
    {
        float height = rect.RectSize.Y;
        if (height > 1e-4f)
            return frame.Height / height;
        return MathF.Abs(rect.Node.LossyScale.Y);
    }

    /// <summary>The element's box on the screen, Raylib pixels (top-left corner, y down); texts are not turned.</summary>
    private static Rectangle Box(in ShapeDrawer.Frame frame)
    {
        var a = frame.Origin;
        var b = frame.Origin + frame.U + frame.V;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void DrawText(string text, float fontSize, TextAlignment alignment, EngineColor color, UIRect rect, in ShapeDrawer.Frame frame)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f)
            return;
        float size = fontSize * PixelScale(rect, frame);
        if (!(size >= 1f))
            return;
        DrawBlock(_font.Drawable(text), size, alignment, Box(frame), Colors.ToRay(color));
    }

    /// <summary>The box the lines of a text cover as <see cref="DrawText"/> draws them (empty when it draws nothing).</summary>
    private Rectangle TextInk(string text, float fontSize, TextAlignment alignment, EngineColor color, UIRect rect, in ShapeDrawer.Frame frame)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f)
            return default;
        float size = fontSize * PixelScale(rect, frame);
        if (!(size >= 1f))
            return default;
        string drawable = _font.Drawable(text);
        var box = Box(frame);
        int lines = TextLayout.LineCount(drawable);
        int lineIndex = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var range in drawable.AsSpan().Split('\n'))
        {
            var at = LineAt(drawable.AsSpan()[range], size, alignment, box, lines, lineIndex++, out float width);
            if (width <= 0f)
                continue;
            minX = MathF.Min(minX, at.X);
            minY = MathF.Min(minY, at.Y);
            maxX = MathF.Max(maxX, at.X + width);
            maxY = MathF.Max(maxY, at.Y + size);
        }
        return minX > maxX ? default : new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    private void DrawBlock(string text, float size, TextAlignment alignment, Rectangle box, Raylib_cs.Color color)
    {
        var font = _font.Font;
        float spacing = size * TextLayout.SpacingFactor(font);
        int lines = TextLayout.LineCount(text);
        int lineIndex = 0;
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var line = text.AsSpan()[range];
            DrawLine(font, line, LineAt(line, size, alignment, box, lines, lineIndex++, out _), size, spacing, color);
        }
    }

    /// <summary>Where the top-left corner of line <paramref name="lineIndex"/> of a block is drawn, whole pixels.</summary>
    private Vector2 LineAt(ReadOnlySpan<char> line, float size, TextAlignment alignment, Rectangle box, int lines, int lineIndex, out float width)
    {
        width = TextLayout.Width(_font.Font, line, size);
        var offset = TextLayout.Place(alignment, new Vector2(box.Width, box.Height), width, lines, size);
        return Snap(new Vector2(box.X + offset.X, box.Y + offset.Y + lineIndex * size));
    }

    /// <summary>Draws one line of a longer text, handed to Raylib as UTF-8 from a buffer kept for it rather than as a new string.</summary>
    private unsafe void DrawLine(in Font font, ReadOnlySpan<char> line, Vector2 at, float size, float spacing, Raylib_cs.Color color)
    {
        int room = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < room)
            _utf8 = new byte[Math.Max(room, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[length] = 0;
        fixed (byte* bytes = _utf8)
            Raylib.DrawTextEx(font, (sbyte*)bytes, at, size, spacing, color);
    }

    private void DrawField(InputField field, UIRect rect, in ShapeDrawer.Frame frame, double now)
    {
        float scale = PixelScale(rect, frame);
        float size = field.FontSize * scale;
        if (!(size >= 1f))
            return;
        var box = Box(frame);
        float pad = MathF.Min(size * 0.3f, box.Width * 0.1f);
        var inner = new Rectangle(box.X + pad, box.Y, MathF.Max(0f, box.Width - 2 * pad), box.Height);
        bool focused = field.IsFocused;
        if (!focused && field.Text.Length == 0)
        {
            if (field.Placeholder.Length > 0 && BeginClip(inner))
            {
                DrawBlock(_font.Drawable(field.Placeholder), size, field.Alignment, inner, Colors.ToRay(field.PlaceholderColor));
                Raylib.EndScissorMode();
            }
            return;
        }

        var font = _font.Font;
        // Positions are measured on the text as typed, so caret and selection indices stay valid;
        // characters the font lacks are measured as the glyph it draws for them.
        string text = field.Text;
        float spacing = size * TextLayout.SpacingFactor(font);

        int lineStart = field.MultiLine ? LineStartOf(text, field.CaretPosition) : 0;
        int lineEnd = field.MultiLine ? LineEndOf(text, field.CaretPosition) : text.Length;
        // Several lines: drawn as a block; caret and selection are shown on the caret's line.
        if (field.MultiLine && BeginClip(inner))
        {
            DrawBlock(_font.Drawable(text), size, field.Alignment, inner, Colors.ToRay(field.Color));
            Raylib.EndScissorMode();
        }
        string line = text[lineStart..lineEnd];
        float lineWidth = TextLayout.Width(font, _font.Drawable(line), size);
        int lineCount = field.MultiLine ? TextLayout.LineCount(text) : 1;
        int lineIndex = field.MultiLine ? TextLayout.LineCount(text[..lineStart]) - 1 : 0;
        var place = TextLayout.Place(field.Alignment, new Vector2(inner.Width, inner.Height), lineWidth, lineCount, size);
        float x0 = inner.X + place.X;
        float y0 = inner.Y + place.Y + lineIndex * size;
        float caretX = x0 + Width(line, field.CaretPosition - lineStart);
        // A long single line scrolls so the caret stays in view.
        if (!field.MultiLine && focused)
        {
            if (caretX > inner.X + inner.Width)
                x0 -= caretX - (inner.X + inner.Width);
            else if (caretX < inner.X)
                x0 += inner.X - caretX;
            caretX = x0 + Width(line, field.CaretPosition - lineStart);
        }

        float Width(string s, int chars) => chars <= 0 ? 0f : TextLayout.Width(font, _font.Drawable(s[..Math.Min(chars, s.Length)]), size) + (chars < s.Length ? spacing : 0f);

        var fieldColor = Colors.ToRay(field.Color);
        if (!BeginClip(inner))
            return;
        if (focused && field.HasSelection)
        {
            int s = Math.Clamp(field.SelectionStart, lineStart, lineEnd) - lineStart;
            int e = Math.Clamp(field.SelectionEnd, lineStart, lineEnd) - lineStart;
            float sx = x0 + Width(line, s);
            float ex = x0 + Width(line, e);
            if (ex > sx)
                Raylib.DrawRectangleRec(new Rectangle(sx, y0, ex - sx, size), SelectionColor);
        }
        if (!field.MultiLine)
            Raylib.DrawTextEx(font, _font.Drawable(line), Snap(new Vector2(x0, y0)), size, spacing, fieldColor);
        bool caretOn = focused && !field.HasSelection && (now % CaretBlinkSeconds) < CaretBlinkSeconds * 0.5;
        if (caretOn)
        {
            float w = MathF.Max(1f, MathF.Round(size * 0.06f));
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(caretX), y0 + size * 0.08f, w, size * 0.84f), fieldColor);
        }
        Raylib.EndScissorMode();
    }

    private static int LineStartOf(string text, int index) =>
        index <= 0 ? 0 : text.LastIndexOf('\n', Math.Min(index, text.Length) - 1) + 1;

    private static int LineEndOf(string text, int index)
    {
        int newline = text.IndexOf('\n', Math.Min(index, text.Length));
        return newline < 0 ? text.Length : newline;
    }

    /// <summary>Clips what follows to <paramref name="box"/> until <c>EndScissorMode</c>; false (nothing to draw, no clip begun) for an empty box.</summary>
    private static bool BeginClip(Rectangle box)
    {
        int x = (int)MathF.Floor(box.X), y = (int)MathF.Floor(box.Y);
        int w = (int)MathF.Ceiling(box.X + box.Width) - x, h = (int)MathF.Ceiling(box.Y + box.Height) - y;
        if (w <= 0 || h <= 0)
            return false;
        Raylib.BeginScissorMode(x, y, w, h);
        return true;
    }

    // Whole pixels keep glyphs from smearing across two pixel rows.
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    public void Dispose() => _mask.Dispose();
}
