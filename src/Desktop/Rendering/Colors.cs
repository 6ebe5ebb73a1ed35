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
    public static EngineColor SurfaceOf(Material material)
    {
        var c = material.TryGetColor(MaterialProperties.MaskColor, out var mask) ? mask : material.MainColor;
        if (material.TryGetColor(MaterialProperties.Emission, out var emission))
        {
            c.R += emission.R;
            c.G += emission.G;
            c.B += emission.B;
        }
        if (!material.Transparent)
            c.A = 1f;
        return c;
    }

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
