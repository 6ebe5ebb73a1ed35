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

    /// <summary>A pointing hand, index finger up.</summary>
    FingerPointer,

    /// <summary>The pointing hand pressing, finger bent with a touch ring.</summary>
    FingerPressed,
}
