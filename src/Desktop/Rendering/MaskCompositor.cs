using System.Numerics;
using Raylib_cs;
using Volley.Engine.UI;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The UI's stencil test, done with a screen-sized mask texture instead of a stencil buffer (Raylib
/// has no stencil calls): the stencil-writing shapes of a canvas are drawn into the mask, and a
/// stencil-tested graphic is drawn straight onto the screen with a shader that scales its alpha by
/// the mask at each pixel (inside) or by its inverse (outside). The mask is drawn again only when
/// the shapes change, so a steady frame pays one extra texture read per pixel of the graphic.
/// Window thread only.
/// </summary>
internal sealed class MaskCompositor : IDisposable
{
    private const string MaskedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform vec4 colDiffuse;
        uniform vec2 screenSize;
        uniform float inside;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // The mask is stored bottom-up, like the window: a pixel reads its own texel.
            float m = texture(maskTexture, gl_FragCoord.xy / screenSize).a;
            c.a *= mix(1.0 - m, m, inside);
            finalColor = c;
        }
        """;

    private readonly ShapeDrawer _shapes;
    private readonly List<ShapeKey> _wanted = new();
    private readonly List<ShapeKey> _drawn = new();
    private RenderTexture2D _mask;
    private Shader _shader;
    private int _maskLocation;
    private int _sizeLocation;
    private int _insideLocation;
    private int _width;
    private int _height;

    public MaskCompositor(ShapeDrawer shapes)
    {
        _shapes = shapes;
    }

    /// <summary>True when the current canvas has drawn a stencil shape.</summary>
    public bool HasShapes => _wanted.Count > 0;

    /// <summary>Starts a canvas: its stencil starts empty.</summary>
    public void BeginCanvas() => _wanted.Clear();

    /// <summary>Adds a stencil shape to the mask of the current canvas; it reaches the mask texture before the next masked graphic.</summary>
    public void AddShape(Sprite? sprite, in ShapeDrawer.Frame frame) =>
        _wanted.Add(new ShapeKey(sprite?.Shape ?? SpriteShape.Rect, sprite?.CornerRadius ?? 0f, sprite?.Parts, frame));

    /// <summary>Starts drawing a graphic that shows only inside (or outside) the mask; draw it, then call <see cref="EndMasked"/>.</summary>
    public void BeginMasked(bool inside)
    {
        EnsureTargets();
        SyncMask();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _maskLocation, _mask.Texture);
        Raylib.SetShaderValue(_shader, _sizeLocation, new Vector2(_width, _height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _insideLocation, inside ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public static void EndMasked() => Raylib.EndShaderMode();

    /// <summary>Redraws the mask texture when the current canvas's shapes differ from what it holds.</summary>
    private void SyncMask()
    {
        if (_drawn.Count == _wanted.Count && _drawn.SequenceEqual(_wanted))
            return;
        Raylib.BeginTextureMode(_mask);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        foreach (var shape in _wanted)
            _shapes.Draw(shape.Shape, shape.CornerRadius, shape.Parts, shape.Frame, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        _drawn.Clear();
        _drawn.AddRange(_wanted);
    }

    private void EnsureTargets()
    {
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(null, MaskedFragment);
            _maskLocation = Raylib.GetShaderLocation(_shader, "maskTexture");
            _sizeLocation = Raylib.GetShaderLocation(_shader, "screenSize");
            _insideLocation = Raylib.GetShaderLocation(_shader, "inside");
        }
        int w = Math.Max(1, Raylib.GetScreenWidth());
        int h = Math.Max(1, Raylib.GetScreenHeight());
        if (w == _width && h == _height && _mask.Id != 0)
            return;
        Unload();
        _drawn.Clear();
        _mask = Raylib.LoadRenderTexture(w, h);
        _width = w;
        _height = h;
    }

    private void Unload()
    {
        if (_mask.Id != 0)
            Raylib.UnloadRenderTexture(_mask);
        _mask = default;
    }

    public void Dispose()
    {
        Unload();
        if (_shader.Id != 0)
            Raylib.UnloadShader(_shader);
        _shader = default;
    }

    private readonly record struct ShapeKey(SpriteShape Shape, float CornerRadius, IReadOnlyList<SpritePart>? Parts, ShapeDrawer.Frame Frame);
}
