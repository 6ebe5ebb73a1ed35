using Volley.Engine;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Draws one frame of the engine's scene: the view of the main camera cleared to its background
/// colour (a dark grey when there is no camera), the 3D pass, then the UI on top. Owns every GPU
/// resource of the drawing and unloads them on <see cref="Dispose"/>. A frame is
/// <see cref="Collect"/> once the scene has stepped, then <see cref="Draw"/> between Raylib's
/// BeginDrawing and EndDrawing; the collect may come before the EndDrawing of the frame before, so
/// that it runs while the driver still draws that one. Window thread only.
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

    // Whether the scene has been collected for the next Draw, and the camera it was collected for.
    private bool _collected;
    private Engine.Rendering.Camera? _camera;

    /// <summary>Works out what the next <see cref="Draw"/> shows of the scene as it is now (<see cref="WorldPass.Collect"/>).</summary>
    public void Collect(World world)
    {
        _phases.Begin();
        _camera = world.MainCamera;
        if (_camera != null)
            _world.Collect(world, _camera);
        _collected = true;
    }

    /// <summary>Draws the frame: the scene as last collected (collected now when it was not), then the UI.</summary>
    public void Draw(World world)
    {
        if (!_collected)
            Collect(world);
        _collected = false;
        _phases.Resume();
        var camera = _camera;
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
