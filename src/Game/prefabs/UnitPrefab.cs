using Volley.Engine.Navigation;
using Volley.Game.Art;

namespace Volley.Game.Prefabs;

/// <summary>
/// The unit template: a <see cref="Character"/> wired to everything its set-up uses (a trigger-facing
/// sphere collider, a navigation agent, a clip player with the unit's clips (<see cref="UnitClips"/>), a mesh filter,
/// a renderer with body, skin and mask materials), and the authored values of the level's units.
/// </summary>
public static class UnitPrefab
{
    /// <summary>Radius of the unit's collider and of its navigation agent, in world units.</summary>
    public const float ColliderRadius = 0.25f, AgentRadius = 0.22f;

    /// <summary>
    /// A unit template named <paramref name="name"/>, wired, drawing <paramref name="mesh"/> with
    /// <paramref name="materials"/> (0 body, <see cref="LevelMaterials.UnitSkinIndex"/> skin,
    /// <see cref="LevelMaterials.UnitMaskIndex"/> mask). The authored values other than the
    /// material indices are left for <see cref="Author"/> or the caller.
    /// </summary>
    public static Character Create(string name, Material[] materials, Mesh? mesh = null, float colliderRadius = ColliderRadius, float agentRadius = AgentRadius, float runClip = UnitClips.RunSeconds, float attackClip = UnitClips.AttackSeconds)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<SphereCollider>().Radius = colliderRadius;
        var agent = t.AddComponent<NavAgent>();
        agent.Radius = agentRadius;
        var ani = t.AddComponent<ClipPlayer>();
        UnitClips.Declare(ani, runClip, attackClip);
        var filter = t.AddComponent<MeshFilter>();
        if (mesh != null)
            filter.SharedMesh = mesh;
        var renderer = t.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        var c = t.AddComponent<Character>();
        c.agent = agent;
        c.ani = ani;
        c.mesh = renderer;
        c.filter = filter;
        c.skinIndex = LevelMaterials.UnitSkinIndex;
        c.maskIndex = LevelMaterials.UnitMaskIndex;
        return c;
    }

    /// <summary>The level's unit of <paramref name="level"/>: its model, on <paramref name="layer"/>, with the authored values.</summary>
    public static SceneObject Level(string name, int level, int layer)
    {
        var c = Create(name, LevelMaterials.Unit(isEnemy: false), LevelMeshes.Unit(level));
        c.SceneObject.Layer = layer;
        Author(c);
        return c.SceneObject;
    }

    /// <summary>Sets the authored values of the level's units on <paramref name="c"/>.</summary>
    public static void Author(Character c)
    {
        ArgumentNullException.ThrowIfNull(c);
        c.runDuration = 0.45f;
        c.attackDelayOff2 = 0.3f;
        c.offset = new Vector3(0f, 0f, 0.6f);
        c.eventSpawnOffset = new Vector3(0f, 0f, 0.35f);
        c.attackDis = 0.6f;
        c.attackBaseDis = 2.1f;
        c.rotateLerp = 0.6f;
        c.particleOffset = new Vector3(0f, 0.45f, 0f);
        c.targetColor = LevelPalette.FlashPeak;
        c.backBolor = LevelPalette.FlashRest;
        c.colorDuration = 0.08f;
        c.enemyAttackDelay = 0.25f;
        c.partInit = 0.8f;
        c.partScale = 0.6f;
        c.eventDelay = 0.35f;
        c.damageMask = false;
    }
}
