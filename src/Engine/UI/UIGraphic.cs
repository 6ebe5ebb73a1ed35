using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's <see cref="UIRect"/>: images, texts, input fields. An
/// active, enabled graphic with <see cref="RaycastTarget"/> set catches pointer presses over its
/// rectangle, also when fully transparent. Main thread only.
/// </summary>
public abstract class UIGraphic : Component
{
    private static readonly Material s_defaultMaterial = CreateDefaultMaterial();
    private UIRect? _rect;

    /// <summary>
    /// The material UI graphics draw with unless they have their own: shading "UI", stencil test
    /// "_StencilComp" = <see cref="StencilCompare.Always"/>. Shared by everything; copy it to change it.
    /// </summary>
    public static Material DefaultMaterial => s_defaultMaterial;

    /// <summary>Tint and opacity (<see cref="Color.A"/>).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer presses over the rectangle.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material of its own to draw with, or null for <see cref="DefaultMaterial"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>The UI rect of the same object, or null (then nothing is drawn or hit).</summary>
    public UIRect? Rect
    {
        get
        {
            if (_rect == null || !ReferenceEquals(_rect.SceneObject, SceneObject))
                _rect = GetComponent<UIRect>();
            return _rect;
        }
    }

    /// <summary>The material to draw with now; the renderer asks every time it draws.</summary>
    public virtual Material GetRenderMaterial() => Material ?? s_defaultMaterial;

    private static Material CreateDefaultMaterial()
    {
        var m = new Material("UI Default") { Shader = "UI", Transparent = true };
        m.SetInt(MaterialProperties.StencilCompare, (int)StencilCompare.Always);
        return m;
    }
}
