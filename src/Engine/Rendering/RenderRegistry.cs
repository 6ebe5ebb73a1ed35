using Volley.Engine.SceneGraph;
using Volley.Engine.UI;

namespace Volley.Engine.Rendering;

/// <summary>
/// What there is to draw: the cameras, mesh renderers, world texts and canvases of the active
/// scene whose objects are active (a component joins at activation and leaves at deactivation or
/// with its scene). Entries may be disabled components; the renderer checks
/// <see cref="Component.Enabled"/>. The desktop layer reads these lists once per frame after
/// <see cref="World.Step"/>. Main thread only.
/// </summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private readonly ComponentList<Camera> _cameras = new(keepOrder: true);
    private readonly ComponentList<Canvas> _canvases = new(keepOrder: true);
    private readonly ComponentList<MeshRenderer> _meshRenderers = new(keepOrder: false);
    private readonly ComponentList<WorldText> _worldTexts = new(keepOrder: false);
    private Scene? _cleanFor;
    private Camera? _explicitMain;

    internal RenderRegistry(World world)
    {
        _world = world;
    }

    /// <summary>Cameras in activation order.</summary>
    public IReadOnlyList<Camera> Cameras => Clean()._cameras.Items;

    /// <summary>Canvases in activation order (draw them by <see cref="Canvas.SortOrder"/>).</summary>
    public IReadOnlyList<Canvas> Canvases => Clean()._canvases.Items;

    /// <summary>Mesh renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => Clean()._meshRenderers.Items;

    /// <summary>World texts, in no particular order.</summary>
    public IReadOnlyList<WorldText> WorldTexts => Clean()._worldTexts.Items;

    /// <summary>
    /// The camera the game looks through: the one set here while it is active and enabled, else the
    /// first active, enabled camera whose object is tagged "MainCamera"; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (_explicitMain is { IsDestroyed: false, IsActiveAndEnabled: true })
                return _explicitMain;
            var cameras = Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.IsActiveAndEnabled && camera.SceneObject.Tag == Camera.MainCameraTag)
                    return camera;
            }
            return null;
        }
        set => _explicitMain = value;
    }

    /// <summary>
    /// The active, enabled root canvases in the order they draw (bottom first): by
    /// <see cref="Canvas.SortOrder"/>, ties in activation order. Appended to <paramref name="results"/>.
    /// </summary>
    public void GetCanvasesInDrawOrder(List<Canvas> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int start = results.Count;
        var canvases = Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                continue;
            // Insertion keeps ties in activation order; there are only a handful of canvases.
            int i = results.Count;
            results.Add(canvas);
            while (i > start && results[i - 1].SortOrder > canvas.SortOrder)
            {
                results[i] = results[i - 1];
                i--;
            }
            results[i] = canvas;
        }
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Canvas c) => _canvases.Add(c);

    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void Add(MeshRenderer c)
    {
        if (_meshRenderers.Add(c))
            c.Node.RegisteredRenderers++;
    }

    internal void Remove(MeshRenderer c)
    {
        if (_meshRenderers.Remove(c))
            c.Node.RegisteredRenderers--;
    }

    internal void Add(WorldText c) => _worldTexts.Add(c);

    internal void Remove(WorldText c) => _worldTexts.Remove(c);

    /// <summary>
    /// The scene has been discarded (its objects are marked destroyed): its components leave now, so
    /// nothing here keeps it reachable until the next look.
    /// </summary>
    internal void SceneUnloaded(Scene scene)
    {
        RemoveDestroyed();
        if (_explicitMain != null && (_explicitMain.IsDestroyed || ReferenceEquals(_explicitMain.SceneObject.Scene, scene)))
            _explicitMain = null;
        _cleanFor = null;
    }

    private RenderRegistry Clean()
    {
        // An unloaded scene runs no deactivation hooks; drop its components at the first look after.
        var active = _world.ActiveScene;
        if (!ReferenceEquals(active, _cleanFor))
        {
            RemoveDestroyed();
            _cleanFor = active;
        }
        return this;
    }

    private void RemoveDestroyed()
    {
        _cameras.RemoveDestroyed();
        _canvases.RemoveDestroyed();
        _meshRenderers.RemoveDestroyed();
        _worldTexts.RemoveDestroyed();
    }
}
