using Volley.Game.Prefabs;

namespace Volley.Game.Tests;

/// <summary>The pieces every test scene makes the same way: pools, effect templates, units.</summary>
internal static class Templates
{
    /// <summary>A pool of copies of <paramref name="template"/>, as a child of <paramref name="parent"/>.</summary>
    public static Pooling Pool(SceneObject parent, SceneObject template, string? name = null)
    {
        var pool = parent.CreateChild(name ?? template.Name + " pool").AddComponent<Pooling>();
        pool.template = template;
        return pool;
    }

    /// <summary>A template with one particle effect of <paramref name="duration"/> seconds.</summary>
    public static SceneObject Effect(string name, float duration = 0.5f)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<ParticleEffect>().Duration = duration;
        return t;
    }

    /// <summary>
    /// The game's unit template (<see cref="UnitPrefab"/>) without a mesh, with the test scenes'
    /// smaller body and clips; the caller sets the authored values.
    /// </summary>
    public static Character Unit(string name, Material[] materials, float attackClip = 0.3f, float runClip = 0.5f, float colliderRadius = 0.2f, float agentRadius = 0.1f) =>
        UnitPrefab.Create(name, materials, mesh: null, colliderRadius, agentRadius, runClip, attackClip);
}
