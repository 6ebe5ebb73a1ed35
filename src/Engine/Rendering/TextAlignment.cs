namespace Volley.Engine.Rendering;

/// <summary>Where a text sits in its box (UI) or around its node (world text).</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
