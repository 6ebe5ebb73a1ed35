using Volley.Engine.Animation;
using Volley.Game.Art;

namespace Volley.Game.Prefabs;

/// <summary>
/// The cannon template: a <see cref="Canon"/> on a box collider, child 0 its level label, child
/// i + 1 the model of level i with the firing animator and its <see cref="CanonChild"/>, every model
/// inactive until the cannon takes its level. The level's cannons add their meshes and label look.
/// </summary>
public static class CannonPrefab
{
    /// <summary>Firing clip of every cannon model of the level: one shot per clip, the shot halfway through.</summary>
    public const float FireClipLength = 1.6f, FireClipShot = 0.8f;

    /// <summary>
    /// A cannon template on <paramref name="layer"/> whose models fire with <paramref name="fire"/>;
    /// <paramref name="model"/>, when given, dresses each level's model (with its level) before it
    /// gets its animator.
    /// </summary>
    public static Canon Create(string name, AnimationClip fire, int layer, Vector3 colliderCenter, Vector3 colliderSize, Action<SceneObject, int>? model = null)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = layer;
        var box = root.AddComponent<BoxCollider>();
        box.Center = colliderCenter;
        box.Size = colliderSize;
        var canon = root.AddComponent<Canon>();
        canon.text = root.CreateChild("Label").AddComponent<WorldText>();
        for (int level = 0; level < SPlayerData.UnitLevels; level++)
        {
            var child = root.CreateChild($"Level {level + 1}");
            model?.Invoke(child, level);
            var animator = child.AddComponent<Animator>();
            animator.Clip = fire;
            animator.RestWhile = CanonChild.StopParameter;
            child.AddComponent<CanonChild>();
            child.SetActive(false);
        }
        return canon;
    }

    /// <summary>The level's cannon on <paramref name="layer"/>: the models of every level, the label above them facing the camera.</summary>
    public static SceneObject Level(int layer)
    {
        var fire = new AnimationClip("Fire", FireClipLength).AddEvent(FireClipShot, nameof(CanonChild.Spawn));
        var canon = Create("Cannon", fire, layer, new Vector3(0f, 0.8f, 0f), new Vector3(1.9f, 1.6f, 1.9f),
            (model, level) => model.AddModel(LevelMeshes.Cannon(level), LevelMaterials.Cannon(level)));
        var label = canon.text.SceneObject;
        // On the near edge of the cannon's own pad: above the cannon it would stand on the slot behind.
        label.Node.LocalPosition = new Vector3(0f, 0.45f, -0.8f);
        label.AddComponent<ViewCamera>().once = false;
        canon.text.FontSize = LevelUI.CannonLabelSize * 1.25f;
        canon.text.Color = LevelPalette.TextLight;
        // Lying on the pad, the billboard would lean into it.
        canon.text.AlwaysOnTop = true;
        return canon.SceneObject;
    }
}
