using Volley.Engine.SceneGraph;

namespace Volley.Engine.UI;

/// <summary>
/// A picture for UI images: a generated shape, or a picture made of parts that the game supplies,
/// tinted by the image's colour. A shared asset.
/// </summary>
public sealed class Sprite : Asset
{
    private float _cornerRadius;

    public Sprite(string name, SpriteShape shape, float cornerRadius = 0f)
    {
        Name = name;
        Shape = shape;
        CornerRadius = cornerRadius;
    }

    /// <summary>A picture made of <paramref name="parts"/> (<see cref="SpriteShape.Parts"/>).</summary>
    public Sprite(string name, IReadOnlyList<SpritePart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        Name = name;
        Shape = SpriteShape.Parts;
        Parts = [.. parts];
    }

    public SpriteShape Shape { get; }

    /// <summary>The pieces of a <see cref="SpriteShape.Parts"/> picture, in drawing order; empty for the other shapes.</summary>
    public IReadOnlyList<SpritePart> Parts { get; } = [];

    /// <summary>Corner radius of a rounded rectangle, as a fraction of its shorter side (0 to 0.5).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        init => _cornerRadius = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.5f) : 0f;
    }
}
