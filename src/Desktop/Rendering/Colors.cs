using Volley.Engine.Rendering;
using EngineColor = Volley.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using Volley.Game.Art;

namespace Volley.Desktop.Rendering;

/// <summary>Colour conversions between the engine's float colours and Raylib's bytes.</summary>
internal static class Colors
{
    public static RayColor ToRay(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// What a material looks like: its mask colour (<see cref="MaterialProperties.MaskColor"/>) if
    /// it has one, else its main colour, brightened by its emission colour
    /// (<see cref="MaterialProperties.Emission"/>). Opaque materials draw with full alpha.
    /// </summary>
    public static EngineColor SurfaceOf(Material material) => SurfaceOf(material, null, 0);

    /// <summary>
    /// What the material at <paramref name="index"/> of <paramref name="renderer"/>'s list looks
    /// like, by the same rule, with the renderer's own colours (<see cref="MeshRenderer.SetColor"/>)
    /// in place of the material's; without a renderer, the material alone.
    /// </summary>
    public static EngineColor SurfaceOf(Material material, MeshRenderer? renderer, int index)
    {
        var c = Find(material, renderer, index, MaterialProperties.MaskColor, out var mask) ? mask
            : Find(material, renderer, index, Material.MainColorProperty, out var main) ? main : material.MainColor;
        if (Find(material, renderer, index, MaterialProperties.Emission, out var emission))
        {
            c.R += emission.R;
            c.G += emission.G;
            c.B += emission.B;
        }
        if (!material.Transparent)
            c.A = 1f;
        return c;
    }

    private static bool Find(Material material, MeshRenderer? renderer, int index, string name, out EngineColor value) =>
        renderer != null ? renderer.TryGetColor(index, name, out value) : material.TryGetColor(name, out value);

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
