using Volley.Engine;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Draws one frame of the engine's scene: the view of the main camera cleared to its background
/// colour (a dark grey when there is no camera), the 3D pass, then the UI on top. Owns every GPU
/// resource of the drawing and unloads them on <see cref="Dispose"/>. Window thread only, between
/// Raylib's BeginDrawing and EndDrawing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(30, 32, 38, 255);

    private readonly FontSet _font;
    private readonly WorldPass _world;
    private readonly UiPass _ui;
    private readonly DrawPhases _phases = new();

    public SceneRenderer(TextWriter log)
    {
        _font = FontSet.Load(Environment.GetEnvironmentVariable, log);
        _world = new WorldPass(_font, _phases);
        _ui = new UiPass(_font);
    }

    /// <summary>The UI pass, for reports of what it draws.</summary>
    internal UiPass Ui => _ui;

    /// <summary>How long each part of the last frame's drawing took.</summary>
    internal DrawPhases Phases => _phases;

    /// <summary>Mesh instances drawn in the last frame.</summary>
    public int InstanceCount => _world.InstanceCount;

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls => _world.DrawCalls;

    public void Draw(World world)
    {
        _phases.Begin();
        var camera = world.MainCamera;
        Raylib_cs.Raylib.ClearBackground(camera != null ? Colors.ToRay(camera.BackgroundColor) : NoCameraBackground);
        if (camera != null)
            _world.Draw(world, camera);
        _ui.Draw(world);
        _phases.End(DrawPhase.Ui);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _world.Dispose();
        _font.Dispose();
    }
}
