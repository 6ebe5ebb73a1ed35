using System.Numerics;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.UI;

/// <summary>
/// A screen-space UI layer drawn over the 3D view. A root canvas (no canvas above it) drives its own
/// object: its <see cref="UIRect"/> (added when missing) is the whole screen in canvas units
/// (screen size ÷ <see cref="ScaleFactor"/>) with its pivot in the middle, its node stands at the
/// screen's centre with local scale = the scale factor, unturned. So its world units are screen
/// pixels from the lower-left corner, and an element anchored at the lower-left corner with anchored
/// position p stands at pixel p × scale factor. It should be a root object or sit under untransformed
/// parents. A canvas under another canvas is part of that one's layer.
/// <para>
/// Canvases draw in order of <see cref="SortOrder"/> (ties: the one activated later on top); inside
/// one, elements draw depth first in hierarchy order, later ones on top (see
/// <see cref="CollectGraphics"/>). Main thread only.
/// </para>
/// </summary>
public sealed class Canvas : Component, IRegisteredComponent
{
    private float _scaleFactor = 1f;
    private float _referenceHeight;
    private UIRect? _rect;

    /// <summary>
    /// Canvas units to pixels. With a <see cref="ReferenceHeight"/> it follows the screen's height
    /// (screen height ÷ reference height) and setting it has no effect.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (_referenceHeight > 0f && SceneObject is { IsTemplate: false })
                return World.Screen.Height / _referenceHeight;
            return _scaleFactor;
        }
        set
        {
            _scaleFactor = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            Refresh();
        }
    }

    /// <summary>The screen height, in canvas units, the layout is made for; 0: the scale factor is set by hand.</summary>
    public float ReferenceHeight
    {
        get => _referenceHeight;
        set
        {
            _referenceHeight = float.IsFinite(value) && value > 0f ? value : 0f;
            Refresh();
        }
    }

    /// <summary>Higher draws on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => Node.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The canvas's own rectangle (added at first use or at creation when missing).</summary>
    public UIRect Rect
    {
        get
        {
            if (_rect == null || !ReferenceEquals(_rect.SceneObject, SceneObject))
            {
                _rect = GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
                // Children laid out during the scene's build need the screen-sized rect already.
                Refresh();
            }
            return _rect;
        }
    }

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    /// <summary>
    /// Every UI graphic below the canvas that is active and enabled, in draw order: depth first,
    /// parents before children, components in object order. Appended to <paramref name="results"/>.
    /// </summary>
    public void CollectGraphics(List<UIGraphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Collect(SceneObject, results);
    }

    /// <summary>
    /// Brings a root canvas's rectangle and node in line with the screen and the scale factor; child
    /// elements keep their anchored positions. The input step calls it every frame.
    /// </summary>
    public void Refresh()
    {
        if (SceneObject == null || SceneObject.IsTemplate || IsDestroyed || !IsRootCanvas)
            return;
        var screen = World.Screen.Size;
        float scale = ScaleFactor;
        var rect = Rect;
        rect.ApplyLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), screen / scale);
        var position = new Vector3(screen * 0.5f, 0f);
        if (Node.LocalPosition != position)
            Node.LocalPosition = position;
        var scale3 = new Vector3(scale);
        if (Node.LocalScale != scale3)
            Node.LocalScale = scale3;
        if (Node.LocalRotation != Quaternion.Identity)
            Node.LocalRotation = Quaternion.Identity;
    }

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnActivate()
    {
        World.Rendering.Add(this);
        Refresh();
    }

    protected internal override void OnDeactivate() => World.Rendering.Remove(this);

    private static void Collect(SceneObject obj, List<UIGraphic> results)
    {
        if (!obj.ActiveInScene)
            return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic g && g.Enabled)
                results.Add(g);
        }
        var node = obj.Node;
        for (int i = 0; i < node.ChildCount; i++)
            Collect(node.GetChild(i).SceneObject, results);
    }
}
