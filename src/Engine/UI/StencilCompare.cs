namespace Volley.Engine.UI;

/// <summary>
/// Stencil comparisons, by the numbers UI materials carry in their integer property "_StencilComp".
/// A UI element draws where "stencil value <c>compare</c> 1" holds; a stencil-writing image
/// (<see cref="UIImage.WritesStencil"/>) sets the stencil to 1 inside its shape.
/// </summary>
public enum StencilCompare
{
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
