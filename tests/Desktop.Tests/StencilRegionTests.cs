using Volley.Desktop.Rendering;
using Volley.Engine.Rendering;
using Volley.Engine.UI;

namespace Volley.Desktop.Tests;

public class StencilRegionTests
{
    // The stencil is 1 inside the mask shapes and 0 elsewhere; a graphic draws where "stencil compare 1" holds.
    [Theory]
    [InlineData(StencilCompare.Always, UiPass.Region.Everywhere)]
    [InlineData(StencilCompare.LessEqual, UiPass.Region.Everywhere)]
    [InlineData(StencilCompare.Equal, UiPass.Region.InsideMask)]
    [InlineData(StencilCompare.GreaterEqual, UiPass.Region.InsideMask)]
    [InlineData(StencilCompare.NotEqual, UiPass.Region.OutsideMask)]
    [InlineData(StencilCompare.Less, UiPass.Region.OutsideMask)]
    [InlineData(StencilCompare.Never, UiPass.Region.Nowhere)]
    [InlineData(StencilCompare.Greater, UiPass.Region.Nowhere)]
    [InlineData((StencilCompare)0, UiPass.Region.Everywhere)]
    [InlineData((StencilCompare)42, UiPass.Region.Everywhere)]
    internal void ComparisonsMapToTheRegionTheyLeave(StencilCompare compare, UiPass.Region expected) =>
        Assert.Equal(expected, UiPass.RegionOf((int)compare));

    [Fact]
    public void ASpriteMaskDrawsOnlyOutsideTheShape()
    {
        var material = new SpriteMask().GetRenderMaterial();
        Assert.Equal(UiPass.Region.OutsideMask, UiPass.RegionOf(material.GetInt(MaterialProperties.StencilCompare)));
    }
}
