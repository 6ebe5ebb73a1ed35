namespace Volley.Engine.UI;

/// <summary>What one <see cref="SpritePart"/> draws.</summary>
public enum SpritePartKind
{
    /// <summary>A filled box with rounded corners.</summary>
    Box,

    /// <summary>A circle outline, round in pixels whatever the rectangle's shape.</summary>
    Ring,
}
