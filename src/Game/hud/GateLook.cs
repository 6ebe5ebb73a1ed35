using Core.Manager;
using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>
/// Shows a gate's label and tint in the world: the gate writes its authored UI text and image, and
/// this copies them each frame onto the world text above the gate and onto the multiplying panel.
/// </summary>
public sealed class GateLook : Component
{
    public CharacterEvent gate = null!;
    public WorldText label = null!;
    public MeshRenderer panel = null!;

    protected override void Update()
    {
        label.Text = gate.text.Text;
        var material = panel.Material;
        if (material != null && gate.img.SceneObject.ActiveSelf)
            material.MainColor = gate.img.Color;
    }
}
