using GameManagerData;
using Volley.Game.Art;
using Volley.Game.Prefabs;

namespace Volley.Game.Scenes;

/// <summary>
/// The playing field of the level: the camera, the ground and lane borders, the two bases, the
/// gates and the crowd manager. The field runs along +z from the board (near the camera) to the
/// enemy base.
/// </summary>
internal static class LevelField
{
    private const float FieldLength = 44f;

    public static Camera BuildCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Node.Position = new Vector3(0f, 17.5f, -23.5f);
        obj.Node.EulerAngles = new Vector3(36f, 0f, 0f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.Far = 200f;
        camera.BackgroundColor = LevelPalette.Sky;
        return camera;
    }

    public static void BuildGround(Scene scene)
    {
        const float LaneHalfWidth = LevelScene.LaneHalfWidth;
        float centerZ = (LevelScene.PlayerBasePosition.Z + LevelScene.EnemyBasePosition.Z) / 2f;
        var ground = ArtObjects.Place(scene, "Ground", LevelMeshes.FieldGround(LaneHalfWidth * 2f + 10f, FieldLength, LaneHalfWidth * 2f), LevelMaterials.FieldGround(), new Vector3(0f, 0f, centerZ));
        ground.Layer = LevelScene.GroundLayer;
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.1f, 0f);
        box.Size = new Vector3(60f, 0.2f, 80f);

        foreach (float side in new[] { -1f, 1f })
        {
            ArtObjects.Place(scene, side < 0 ? "Left Border" : "Right Border", LevelMeshes.LaneBorder(FieldLength), LevelMaterials.LaneBorder(), new Vector3(side * (LaneHalfWidth + 0.15f), 0f, centerZ));
        }
    }

    /// <summary>The bases, the gates and the crowd manager; returns the player base.</summary>
    public static Base BuildBattle(Scene scene)
    {
        var playerBase = BasePrefab.Player(scene, LevelScene.PlayerBasePosition);
        BasePrefab.Enemy(scene, LevelScene.EnemyBasePosition);
        var gateSize = new Vector2(LevelScene.LaneHalfWidth - 0.2f, 1.8f);
        foreach (var (x, z, index) in LevelScene.Gates)
            GatePrefab.Build(scene.CreateObject($"Gate {index + 1}"), x, z, index, gateSize);

        scene.CreateObject("Crowd").AddComponent<CharacterManager>().interval = 0.1f;
        return playerBase;
    }

    public static Poolings BuildPools(SceneObject parent)
    {
        var poolings = new Poolings
        {
            useHigh = false,
            normarCharacterPooling = UnitPools(parent, "Unit", 0),
            highCharacterPooling = UnitPools(parent, "High Unit", 0),
            canonPooling = Pool(parent, CannonPrefab.Level(LevelScene.CanonLayer), 8),
            alliesBloodPooling = Pool(parent, EffectPrefab.Pooled("Ally Blood", LevelParticles.AllyBlood), 0),
            enemyBloodPooling = Pool(parent, EffectPrefab.Pooled("Enemy Blood", LevelParticles.EnemyBlood), 0),
            canonShootParticlePooling = Pool(parent, EffectPrefab.Muzzle(), 0),
            canonSpawnParticlePooling = Pool(parent, EffectPrefab.Pooled("Cannon Spawn", LevelParticles.CannonSpawn), 0),
            canonUpgradeParticlePooling = Pool(parent, EffectPrefab.Pooled("Cannon Upgrade", LevelParticles.CannonUpgrade), 0),
            bulletPooling = Pool(parent, ShotPrefab.Create(), 0),
        };
        return poolings;
    }

    private static Pooling[] UnitPools(SceneObject parent, string name, int max)
    {
        var pools = new Pooling[SPlayerData.UnitLevels];
        for (int level = 0; level < SPlayerData.UnitLevels; level++)
            pools[level] = Pool(parent, UnitPrefab.Level($"{name} {level + 1}", level, LevelScene.UnitLayer), max);
        return pools;
    }

    private static Pooling Pool(SceneObject parent, SceneObject template, int max)
    {
        var pool = parent.CreateChild(template.Name + " Pool").AddComponent<Pooling>();
        pool.template = template;
        pool.max = max;
        return pool;
    }
}
