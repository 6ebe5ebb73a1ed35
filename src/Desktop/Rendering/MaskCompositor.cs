using System.Numerics;
using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The UI's stencil test, done with two screen-sized render textures instead of a stencil buffer
/// (Raylib has no stencil calls): stencil-writing shapes are drawn into a mask texture, a
/// stencil-tested graphic is drawn alone into a content texture with premultiplied alpha, that
/// texture is multiplied by the mask (inside) or by its inverse (outside), and the result is
/// blended onto the screen. This costs a few full-screen passes only in frames that draw such a
/// graphic (a scene transition). Window thread only.
/// </summary>
internal sealed class MaskCompositor : IDisposable
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private RenderTexture2D _mask;
    private RenderTexture2D _content;
    private int _width;
    private int _height;

    /// <summary>True when the current canvas has drawn a stencil shape.</summary>
    public bool HasShapes { get; private set; }

    /// <summary>Starts a canvas: its stencil starts empty.</summary>
    public void BeginCanvas() => HasShapes = false;

    /// <summary>Redirects drawing into the mask; draw the stencil shape (any opaque colour), then call <see cref="EndShape"/>.</summary>
    public void BeginShape()
    {
        EnsureTargets();
        Raylib.BeginTextureMode(_mask);
        if (!HasShapes)
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        HasShapes = true;
    }

    public void EndShape() => Raylib.EndTextureMode();

    /// <summary>Redirects drawing into the content texture; draw the graphic, then call <see cref="EndMasked"/>.</summary>
    public void BeginMasked()
    {
        EnsureTargets();
        Raylib.BeginTextureMode(_content);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour premultiplied by alpha, alpha accumulated: the texture can be blended on as it is.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Keeps what was drawn since <see cref="BeginMasked"/> only inside (or outside) the mask, and puts it on the screen.</summary>
    public void EndMasked(bool inside)
    {
        Raylib.EndBlendMode();
        // content × mask alpha (inside) or × (1 − mask alpha) (outside), colour and alpha alike.
        Rlgl.SetBlendFactors(GlZero, inside ? GlSrcAlpha : GlOneMinusSrcAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        DrawWhole(_mask);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawWhole(_content);
        Raylib.EndBlendMode();
    }

    private void DrawWhole(RenderTexture2D target)
    {
        // Render textures are stored bottom-up: a negative source height shows them upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
    }

    private void EnsureTargets()
    {
        int w = Math.Max(1, Raylib.GetScreenWidth());
        int h = Math.Max(1, Raylib.GetScreenHeight());
        if (w == _width && h == _height && _mask.Id != 0)
            return;
        Unload();
        _mask = Raylib.LoadRenderTexture(w, h);
        _content = Raylib.LoadRenderTexture(w, h);
        _width = w;
        _height = h;
    }

    private void Unload()
    {
        if (_mask.Id != 0)
            Raylib.UnloadRenderTexture(_mask);
        if (_content.Id != 0)
            Raylib.UnloadRenderTexture(_content);
        _mask = default;
        _content = default;
    }

    public void Dispose() => Unload();
}
