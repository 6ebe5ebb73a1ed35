using Volley.Engine.Animation;
using Volley.Engine.Navigation;
using Volley.Engine.Physics;

namespace Volley.Game.Tests;

/// <summary>The pieces every test scene makes the same way: pools, effect templates, unit bodies.</summary>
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
    /// A unit template with everything a unit's set-up uses (collider, agent, clip player with a
    /// run and an attack clip, mesh filter, renderer with body, skin and mask materials), wired to
    /// its <see cref="Character"/>; the caller sets the authored values.
    /// </summary>
    public static Character Unit(string name, Material[] materials, float attackClip = 0.3f, float runClip = 0.5f, float colliderRadius = 0.2f, float agentRadius = 0.1f)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<SphereCollider>().Radius = colliderRadius;
        var agent = t.AddComponent<NavAgent>();
        agent.Radius = agentRadius;
        var ani = t.AddComponent<ClipPlayer>();
        ani.SetClips(runClip, attackClip);
        var filter = t.AddComponent<MeshFilter>();
        var mesh = t.AddComponent<MeshRenderer>();
        mesh.SharedMaterials = materials;
        var c = t.AddComponent<Character>();
        c.agent = agent;
        c.ani = ani;
        c.mesh = mesh;
        c.filter = filter;
        c.skinIndex = 1;
        c.maskIndex = 2;
        return c;
    }
}
