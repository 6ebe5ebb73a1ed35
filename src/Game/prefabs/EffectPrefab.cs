using Volley.Game.Art;

namespace Volley.Game.Prefabs;

/// <summary>The level's particle effects: pooled effect templates, the muzzle flash, and effects placed under an owner.</summary>
public static class EffectPrefab
{
    /// <summary>A pooled effect template of <paramref name="style"/>.</summary>
    public static SceneObject Pooled(string name, ParticleStyle style)
    {
        var t = SceneObject.CreateTemplate(name);
        style.AddTo(t);
        return t;
    }

    /// <summary>The muzzle flash template: an effect that hides its object when it has played.</summary>
    public static SceneObject Muzzle()
    {
        var t = SceneObject.CreateTemplate("Muzzle Flash");
        var effect = LevelParticles.MuzzleFlash.AddTo(t);
        t.AddComponent<CanonShootParticle>().ps = effect;
        return t;
    }

    /// <summary>An effect of <paramref name="style"/> on a new child of <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public static ParticleEffect Child(SceneObject parent, string name, ParticleStyle style, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild(name);
        obj.Node.LocalPosition = localPosition;
        return style.AddTo(obj);
    }
}
