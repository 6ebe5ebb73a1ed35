using Volley.Engine.Animation;
using Volley.Engine.UI;
using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Prefabs;

/// <summary>
/// A gate of the level: a trigger across its half of the lane, the swaying animator, the
/// <see cref="CharacterEvent"/> with its authored kind and number (the data asset's row
/// <c>index</c> replaces them at start), the frame, the two panels and the label the
/// <see cref="GateLook"/> keeps in step with the gate.
/// </summary>
public static class GatePrefab
{
    /// <summary>Builds gate <paramref name="index"/> on <paramref name="obj"/> at (<paramref name="x"/>, 0, <paramref name="z"/>), <paramref name="size"/> wide and high.</summary>
    public static CharacterEvent Build(SceneObject obj, float x, float z, int index, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Node.Position = new Vector3(x, 0f, z);
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.Size = new Vector3(size.X, 1.2f, 0.4f);
        var animator = obj.AddComponent<Animator>();
        animator.Clip = new AnimationClip("Sway", 2f);
        var gate = obj.AddComponent<CharacterEvent>();
        gate.index = index;
        gate.eventType = CharacterEventType.Multiply;
        gate.num = 2;
        gate.moveSpeed = 1f;

        var frame = obj.CreateChild("Frame");
        frame.AddModel(LevelMeshes.GateFrame(size), LevelMaterials.GateFrame());

        // The authored label and tint are UI parts; the gate shows them in the world.
        gate.text = obj.CreateChild("Label Text").AddComponent<UIText>();
        gate.img = obj.CreateChild("Tint").AddComponent<UIImage>();
        var labelObject = obj.CreateChild("Label");
        labelObject.Node.LocalPosition = LevelMeshes.GateLabelOffset(size);
        var label = labelObject.AddComponent<WorldText>();
        label.FontSize = LevelUI.GateLabelSize * 1.3f;
        label.Color = LevelPalette.TextLight;

        gate.correct = obj.CreateChild("Multiply Panel");
        var correctRenderer = gate.correct.AddModel(LevelMeshes.GatePanel(size), LevelMaterials.GatePanel(LevelPalette.MultiplyGate));

        gate.wrong = obj.CreateChild("Minus Panel");
        gate.wrong.AddModel(LevelMeshes.GatePanel(size), LevelMaterials.GatePanel(LevelPalette.MinusGate));
        EffectPrefab.Child(gate.wrong, "Break", LevelParticles.GateBreak, new Vector3(0f, 0.9f, 0f));

        var look = obj.AddComponent<GateLook>();
        look.gate = gate;
        look.label = label;
        look.panel = correctRenderer;
        return gate;
    }
}
