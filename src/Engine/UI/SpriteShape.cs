namespace Volley.Engine.UI;

/// <summary>The generated pictures a <see cref="Sprite"/> can show, stretched over the image's rectangle.</summary>
public enum SpriteShape
{
    /// <summary>A filled rectangle.</summary>
    Rect,

    /// <summary>A filled rectangle with rounded corners (<see cref="Sprite.CornerRadius"/>).</summary>
    RoundedRect,

    /// <summary>A filled ellipse touching the rectangle's edges.</summary>
    Circle,

    /// <summary>A picture made of <see cref="Sprite.Parts"/>, drawn in their order.</summary>
    Parts,
}
