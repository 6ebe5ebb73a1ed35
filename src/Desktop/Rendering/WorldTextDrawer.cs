using System.Numerics;
using Raylib_cs;
using Volley.Engine;
using Volley.Engine.Rendering;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Draws world texts as camera-facing billboards: one textured quad per glyph, in world units, so
/// a label is hidden behind what stands in front of it (unless it is always on top) and shrinks
/// with distance like everything else. Inside the 3D pass.
/// </summary>
internal sealed unsafe class WorldTextDrawer
{
    /// <summary>Offset of a label's shadow, as a fraction of its line height, to the lower right.</summary>
    public const float ShadowOffset = 0.05f;

    public const float ShadowAlpha = 0.45f;

    private readonly FontSet _font;

    public WorldTextDrawer(FontSet font)
    {
        _font = font;
    }

    public void Draw(World world, Camera camera)
    {
        var texts = world.Rendering.WorldTexts;
        if (texts.Count == 0)
            return;
        var right = camera.Node.Right;
        var up = camera.Node.Up;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawAll(texts, right, up, onTop: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawAll(texts, right, up, onTop: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawAll(IReadOnlyList<WorldText> texts, Vector3 right, Vector3 up, bool onTop)
    {
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.AlwaysOnTop != onTop || t.IsDestroyed || !t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text))
                continue;
            float size = t.FontSize * MathF.Abs(t.Node.LossyScale.Y);
            if (!(size > 0f) || t.Color.A <= 0f)
                continue;
            var text = _font.Drawable(t.Text);
            // A soft drop shadow keeps light labels readable over light ground.
            var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(t.Color.A, 0f, 1f) * ShadowAlpha * 255f));
            DrawText(text, t.Node.Position + (right - up) * (size * ShadowOffset), right, up, size, t.Alignment, shadow);
            DrawText(text, t.Node.Position, right, up, size, t.Alignment, Colors.ToRay(t.Color));
        }
    }

    private void DrawText(string text, Vector3 anchor, Vector3 right, Vector3 up, float size, TextAlignment alignment, Raylib_cs.Color color)
    {
        var font = _font.Font;
        int lines = TextLayout.LineCount(text);
        int lineIndex = 0;
        foreach (var lineRange in text.AsSpan().Split('\n'))
        {
            var line = text.AsSpan()[lineRange];
            float width = TextLayout.Width(font, line, size);
            var offset = TextLayout.Place(alignment, Vector2.Zero, width, lines, size);
            // Layout runs x right, y down; the billboard's axes are the camera's right and up.
            var lineOrigin = anchor + right * offset.X - up * (offset.Y + lineIndex * size);
            DrawLine(font, line, lineOrigin, right, up, size, color);
            lineIndex++;
        }
    }

    private static void DrawLine(in Font font, ReadOnlySpan<char> line, Vector3 origin, Vector3 right, Vector3 up, float size, Raylib_cs.Color color)
    {
        float scale = size / font.BaseSize;
        float spacing = size * TextLayout.SpacingFactor(font);
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pen = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t' && rec.Width > 0)
            {
                float gx = pen + (glyph.OffsetX - pad) * scale;
                float gy = (glyph.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale;
                float h = (rec.Height + 2 * pad) * scale;
                var tl = origin + right * gx - up * gy;
                var tr = tl + right * w;
                var bl = tl - up * h;
                var br = bl + right * w;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                // A full batch is flushed between glyphs, never inside one quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex3f(br.X, br.Y, br.Z);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
                Rlgl.End();
            }
            pen += TextLayout.Advance(font, index) * scale + spacing;
        }
        Rlgl.SetTexture(0);
    }
}
