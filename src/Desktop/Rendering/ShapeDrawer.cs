using System.Numerics;
using Raylib_cs;
using Volley.Engine.UI;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Draws the generated sprite shapes of UI images with Raylib's 2D primitives. A shape is laid out
/// in the unit square of its rectangle (u right, v up) and mapped through the rectangle's screen
/// corners, so turned and scaled elements draw exactly where they are hit.
/// </summary>
internal sealed class ShapeDrawer
{
    private Vector2[] _points = new Vector2[256];

    /// <summary>Screen frame of one element: lower-left corner, the u (width) and v (height) edges, Raylib pixels (y down).</summary>
    public readonly record struct Frame(Vector2 Origin, Vector2 U, Vector2 V)
    {
        public Vector2 At(float u, float v) => Origin + U * u + V * v;

        public float Width => U.Length();

        public float Height => V.Length();
    }

    /// <summary>The frame of a rectangle given by its screen corners in engine pixels (y up), for a screen <paramref name="screenHeight"/> high.</summary>
    public static Frame FrameOf(ReadOnlySpan<Vector3> engineCorners, float screenHeight)
    {
        static Vector2 Flip(Vector3 p, float h) => new(p.X, h - p.Y);
        var lowerLeft = Flip(engineCorners[0], screenHeight);
        var upperLeft = Flip(engineCorners[1], screenHeight);
        var lowerRight = Flip(engineCorners[3], screenHeight);
        return new Frame(lowerLeft, lowerRight - lowerLeft, upperLeft - lowerLeft);
    }

    /// <summary>Draws <paramref name="sprite"/> (a plain rectangle when null) over <paramref name="frame"/>.</summary>
    public void Draw(Sprite? sprite, in Frame frame, Raylib_cs.Color color) =>
        Draw(sprite?.Shape ?? SpriteShape.Rect, sprite?.CornerRadius ?? 0f, sprite?.Parts, frame, color);

    public void Draw(SpriteShape shape, float cornerRadius, IReadOnlyList<SpritePart>? parts, in Frame frame, Raylib_cs.Color color)
    {
        switch (shape)
        {
            case SpriteShape.RoundedRect:
                RoundedRect(frame, 0f, 0f, 1f, 1f, cornerRadius * MathF.Min(frame.Width, frame.Height), color);
                break;
            case SpriteShape.Circle:
                Ellipse(frame, 0.5f, 0.5f, 0.5f, 0.5f, color);
                break;
            case SpriteShape.Parts:
                if (parts != null)
                    Parts(frame, parts, color);
                break;
            default:
                Quad(frame, 0f, 0f, 1f, 1f, color);
                break;
        }
    }

    /// <summary>A filled axis-aligned box of the unit square, from (u0, v0) to (u1, v1).</summary>
    public static void Quad(in Frame f, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        var a = f.At(u0, v0);
        var b = f.At(u1, v0);
        var c = f.At(u1, v1);
        var d = f.At(u0, v1);
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, d, color);
    }

    /// <summary>A rounded box of the unit square with corner radius <paramref name="radiusPixels"/>.</summary>
    public void RoundedRect(in Frame f, float u0, float v0, float u1, float v1, float radiusPixels, Raylib_cs.Color color)
    {
        float w = f.Width, h = f.Height;
        if (w <= 0f || h <= 0f)
            return;
        float r = MathF.Min(radiusPixels, MathF.Min((u1 - u0) * w, (v1 - v0) * h) * 0.5f);
        if (r < 0.5f)
        {
            Quad(f, u0, v0, u1, v1, color);
            return;
        }
        float ru = r / w, rv = r / h;
        int segments = Math.Clamp((int)(r / 2f), 3, 16);
        int n = 0;
        EnsureRoom(1 + 4 * (segments + 1) + 1);
        _points[n++] = f.At((u0 + u1) * 0.5f, (v0 + v1) * 0.5f);
        // Corners counter-clockwise in (u, v): lower-right, upper-right, upper-left, lower-left.
        Corner(f, u1 - ru, v0 + rv, ru, rv, -90f, segments, ref n);
        Corner(f, u1 - ru, v1 - rv, ru, rv, 0f, segments, ref n);
        Corner(f, u0 + ru, v1 - rv, ru, rv, 90f, segments, ref n);
        Corner(f, u0 + ru, v0 + rv, ru, rv, 180f, segments, ref n);
        _points[n] = _points[1];
        n++;
        Fan(n, color);
    }

    /// <summary>A filled ellipse centred at (cu, cv) with radii (ru, rv) in the unit square.</summary>
    public void Ellipse(in Frame f, float cu, float cv, float ru, float rv, Raylib_cs.Color color)
    {
        float perimeter = MathF.Tau * MathF.Max(ru * f.Width, rv * f.Height);
        int segments = Math.Clamp((int)(perimeter / 5f), 12, 96);
        EnsureRoom(segments + 2);
        int n = 0;
        _points[n++] = f.At(cu, cv);
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            _points[n++] = f.At(cu + MathF.Cos(a) * ru, cv + MathF.Sin(a) * rv);
        }
        Fan(n, color);
    }

    /// <summary>A ring (ellipse outline) of <paramref name="thickness"/> in unit-square units of the width.</summary>
    public static void Ring(in Frame f, float cu, float cv, float ru, float rv, float thickness, Raylib_cs.Color color)
    {
        int segments = 48;
        float ti = thickness * f.Width / MathF.Max(1f, f.Height);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var o0 = f.At(cu + MathF.Cos(a0) * ru, cv + MathF.Sin(a0) * rv);
            var o1 = f.At(cu + MathF.Cos(a1) * ru, cv + MathF.Sin(a1) * rv);
            var i0 = f.At(cu + MathF.Cos(a0) * (ru - thickness), cv + MathF.Sin(a0) * (rv - ti));
            var i1 = f.At(cu + MathF.Cos(a1) * (ru - thickness), cv + MathF.Sin(a1) * (rv - ti));
            Raylib.DrawTriangle(o0, o1, i1, color);
            Raylib.DrawTriangle(o0, i1, i0, color);
        }
    }

    /// <summary>
    /// A picture of parts, in their order: boxes grown by their outline pixels, rings round in
    /// pixels. Tinted parts take <paramref name="color"/> times their own colour, the others their
    /// own colour with <paramref name="color"/>'s alpha.
    /// </summary>
    private void Parts(in Frame f, IReadOnlyList<SpritePart> parts, Raylib_cs.Color color)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var c = Paint(part, color);
            if (part.Kind == SpritePartKind.Ring)
            {
                Ring(f, part.From.X, part.From.Y, part.Radius, part.Radius * f.Width / MathF.Max(1f, f.Height), part.Thickness, c);
                continue;
            }
            float gu = part.Grow / MathF.Max(1f, f.Width);
            float gv = part.Grow / MathF.Max(1f, f.Height);
            RoundedRect(f, part.From.X - gu, part.From.Y - gv, part.To.X + gu, part.To.Y + gv, part.Radius * f.Width + gu * f.Width, c);
        }
    }

    private static Raylib_cs.Color Paint(in SpritePart part, Raylib_cs.Color color)
    {
        if (!part.Tinted)
        {
            var own = Colors.ToRay(part.Color);
            return new Raylib_cs.Color(own.R, own.G, own.B, (byte)(color.A * part.Color.A));
        }
        return new Raylib_cs.Color((byte)(color.R * part.Color.R), (byte)(color.G * part.Color.G), (byte)(color.B * part.Color.B), (byte)(color.A * part.Color.A));
    }

    private void Corner(in Frame f, float cu, float cv, float ru, float rv, float startDegrees, int segments, ref int n)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + 90f * i / segments) * MathF.PI / 180f;
            _points[n++] = f.At(cu + MathF.Cos(a) * ru, cv + MathF.Sin(a) * rv);
        }
    }

    private void EnsureRoom(int count)
    {
        if (_points.Length < count)
            _points = new Vector2[Math.Max(count, _points.Length * 2)];
    }

    private void Fan(int count, Raylib_cs.Color color)
    {
        // Triangles from the centre; face culling is off in the UI pass, so the winding does not matter.
        for (int i = 1; i + 1 < count; i++)
            Raylib.DrawTriangle(_points[0], _points[i], _points[i + 1], color);
    }
}
