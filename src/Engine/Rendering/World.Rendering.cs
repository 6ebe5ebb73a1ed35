using Volley.Engine.Rendering;

namespace Volley.Engine;

public sealed partial class World
{
    private Screen? _screen;
    private RenderRegistry? _rendering;
    private QualitySettings? _quality;

    /// <summary>The drawing area's size in pixels.</summary>
    public Screen Screen => _screen ??= new Screen();

    /// <summary>The cameras, renderers, world texts and canvases of the active scene.</summary>
    public RenderRegistry Rendering => _rendering ??= new RenderRegistry(this);

    /// <summary>The quality levels; <see cref="QualityLevel"/> picks one.</summary>
    public QualitySettings Quality => _quality ??= new QualitySettings(this);

    /// <summary>
    /// The camera the game looks through: one set here while it is active and enabled, else the first
    /// active camera tagged "MainCamera"; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get => Rendering.MainCamera;
        set => Rendering.MainCamera = value;
    }
}
