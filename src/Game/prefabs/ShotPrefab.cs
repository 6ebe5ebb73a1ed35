using Volley.Game.Art;

namespace Volley.Game.Prefabs;

/// <summary>The enemy base's shot template: the projectile model and its authored speed.</summary>
public static class ShotPrefab
{
    public static SceneObject Create()
    {
        var t = SceneObject.CreateTemplate("Shot");
        t.AddModel(LevelMeshes.Projectile(), LevelMaterials.Projectile());
        t.Node.LocalScale = new Vector3(0.7f);
        t.AddComponent<Bullet>().speed = 14f;
        return t;
    }
}
