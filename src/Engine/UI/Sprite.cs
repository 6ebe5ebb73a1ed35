using Volley.Engine.SceneGraph;

namespace Volley.Engine.UI;

/// <summary>A picture for UI images: a generated shape, tinted by the image's colour. A shared asset.</summary>
public sealed class Sprite : Asset
{
    private float _cornerRadius;

    public Sprite(string name, SpriteShape shape, float cornerRadius = 0f)
    {
        Name = name;
        Shape = shape;
        CornerRadius = cornerRadius;
    }

    public SpriteShape Shape { get; }

    /// <summary>Corner radius of a rounded rectangle, as a fraction of its shorter side (0 to 0.5).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        init => _cornerRadius = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.5f) : 0f;
    }
}
