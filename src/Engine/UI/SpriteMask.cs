using Volley.Engine.Rendering;

namespace Volley.Engine.UI;

/// <summary>
/// A UI image drawn only where the stencil is not 1, that is outside the shape that a
/// stencil-writing image drawn before it has marked: a cover with a see-through hole.
/// </summary>
public sealed class SpriteMask : UIImage
{
    /// <summary>A new copy, each call, of the material a plain image would draw with, its stencil test set to not-equal (6).</summary>
    public override Material GetRenderMaterial()
    {
        var copy = base.GetRenderMaterial().Clone();
        copy.SetInt(MaterialProperties.StencilCompare, (int)StencilCompare.NotEqual);
        return copy;
    }
}
