namespace Volley.Engine.Rendering;

/// <summary>
/// Names of the material properties that the renderer's shading honours besides the main colour
/// (<see cref="Material.MainColorProperty"/>). Content sets them, the renderer reads them; both use
/// these names and no copies of their own.
/// </summary>
public static class MaterialProperties
{
    /// <summary>Colour property that, when present, replaces the main colour of the surface.</summary>
    public const string MaskColor = "_maskColor";

    /// <summary>Colour property added to the surface colour when drawn; the hit flash animates it.</summary>
    public const string Emission = "_emmision";

    /// <summary>Integer property of UI materials: the stencil comparison, as a <see cref="UI.StencilCompare"/> number.</summary>
    public const string StencilCompare = "_StencilComp";
}
