using System.Numerics;
using Volley.Engine.Rendering;

namespace Volley.Engine.UI;

/// <summary>
/// One piece of a sprite drawn from parts (<see cref="SpriteShape.Parts"/>), laid out in the unit
/// square of the image's rectangle: u to the right, v up, both 0 to 1. Sizes given as a fraction of
/// the width stay round in pixels on a rectangle of any shape. A tinted part takes the image's
/// colour times its own; an untinted one keeps its own colour and takes only the image's alpha,
/// which suits outlines that must read on any background. Parts draw in their list order.
/// </summary>
public readonly record struct SpritePart
{
    public SpritePartKind Kind { get; init; }

    /// <summary>Box: the lower-left corner. Ring: the centre.</summary>
    public Vector2 From { get; init; }

    /// <summary>Box: the upper-right corner. Unused by a ring.</summary>
    public Vector2 To { get; init; }

    /// <summary>Box: the corner radius. Ring: the radius. A fraction of the rectangle's width.</summary>
    public float Radius { get; init; }

    /// <summary>Ring: the line's thickness, a fraction of the rectangle's width. Unused by a box.</summary>
    public float Thickness { get; init; }

    /// <summary>Box: pixels added on every side and to the corner radius (for an outline drawn under the fill).</summary>
    public float Grow { get; init; }

    public Color Color { get; init; }

    /// <summary>The image's colour multiplies <see cref="Color"/>; otherwise only its alpha does.</summary>
    public bool Tinted { get; init; }

    /// <summary>A rounded box from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static SpritePart Box(Vector2 from, Vector2 to, float radius, Color color, bool tinted, float grow = 0f) =>
        new() { Kind = SpritePartKind.Box, From = from, To = to, Radius = radius, Color = color, Tinted = tinted, Grow = grow };

    /// <summary>A ring around <paramref name="center"/>.</summary>
    public static SpritePart Ring(Vector2 center, float radius, float thickness, Color color, bool tinted) =>
        new() { Kind = SpritePartKind.Ring, From = center, Radius = radius, Thickness = thickness, Color = color, Tinted = tinted };
}
