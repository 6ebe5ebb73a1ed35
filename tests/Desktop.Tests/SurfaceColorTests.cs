using Volley.Desktop.Rendering;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;

namespace Volley.Desktop.Tests;

/// <summary>
/// A renderer's own colours over a shared material draw exactly as a copy of the material with
/// those colours set would: the units' tint and hit flash look the same whichever holds them.
/// </summary>
public class SurfaceColorTests
{
    [Theory]
    // which of main colour, mask colour and emission the renderer sets of its own
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void Own_colours_draw_as_a_tinted_copy_of_the_material_would(bool main, bool mask, bool emission)
    {
        var plain = new Material("Skin") { MainColor = new Color(0.2f, 0.3f, 0.4f, 0.5f) };
        var masked = plain.Clone();
        masked.SetColor(MaterialProperties.MaskColor, new Color(0.9f, 0.8f, 0.7f));
        masked.SetColor(MaterialProperties.Emission, new Color(0.05f, 0.05f, 0.05f));
        var renderer = SceneObject.CreateTemplate("Unit").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [plain, masked];

        for (int i = 0; i < 2; i++)
        {
            var shared = renderer.DrawMaterials[i]!;
            var copy = shared.Clone();
            void Set(string name, Color value)
            {
                renderer.SetColor(i, name, value);
                copy.SetColor(name, value);
            }
            if (main)
                Set(Material.MainColorProperty, new Color(0.1f, 0.6f, 0.2f));
            if (mask)
                Set(MaterialProperties.MaskColor, new Color(0.3f, 0.1f, 0.8f));
            if (emission)
                Set(MaterialProperties.Emission, new Color(0.4f, 0.3f, 0.2f));

            Assert.Equal(Colors.SurfaceOf(copy), Colors.SurfaceOf(shared, renderer, i));
        }
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), plain.MainColor);
        Assert.False(plain.HasProperty(MaterialProperties.Emission));
    }
}
