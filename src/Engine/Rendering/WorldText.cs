using Volley.Engine.SceneGraph;

namespace Volley.Engine.Rendering;

/// <summary>
/// A text label in the 3D scene at its node, drawn facing the camera (a billboard) at a size that
/// follows distance like any object. Lines are separated by '\n'. Main thread only.
/// </summary>
public sealed class WorldText : Component, IRegisteredComponent
{
    private TextContent _content;

    public string Text
    {
        get => _content.Text;
        set => _content.Text = value;
    }

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits, the same text as setting
    /// <c>value.ToString(CultureInfo.InvariantCulture)</c>; the digits are written when the text is
    /// next read, so setting a number allocates nothing.
    /// </summary>
    public void SetNumber(long value) => _content.SetNumber(value);

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in world units, before the node's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    /// <summary>Where the text sits around the node's position.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Draw over the scene's geometry instead of being hidden behind it.</summary>
    public bool AlwaysOnTop { get; set; }

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivate() => World.Rendering.Add(this);

    protected internal override void OnDeactivate() => World.Rendering.Remove(this);
}
