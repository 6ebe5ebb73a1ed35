using Volley.Game.Art;
using Volley.Game.Hud;

namespace Volley.Game.Prefabs;

/// <summary>The two bases of the level: the player's castle and the enemy fortress with its waves and shots, each with its hit points shown above it.</summary>
public static class BasePrefab
{
    /// <summary>The player base at <paramref name="position"/>, with its blast and the point it falls to.</summary>
    public static Base Player(Scene scene, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = ArtObjects.Place(scene, "Player Base", LevelMeshes.PlayerBase(), LevelMaterials.PlayerBase(), position);
        obj.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 1.5f);
        var b = obj.AddComponent<Base>();
        b.part = EffectPrefab.Child(obj, "Player Base Blast", LevelParticles.BaseDestruction, new Vector3(0f, 1f, 0f));
        var end = scene.CreateObject("Player Base Fallen");
        end.Node.Position = position + new Vector3(0f, 0f, -1.5f);
        b.nextPos = end.Node;

        // On the wall the camera sees, below the towers' tops: above the base it would stand on the board's slots.
        var label = obj.CreateChild("Hit Points");
        label.Node.LocalPosition = new Vector3(0f, 3.1f, -1.0f);
        var text = label.AddComponent<WorldText>();
        text.FontSize = LevelUI.BaseLabelSize * 1.15f;
        text.Color = LevelPalette.TextLight;
        // A billboard this close to the wall would lean into it.
        text.AlwaysOnTop = true;
        label.AddComponent<HitPointText>().Bind(text, () => Base.instance?.hp ?? 0);
        return b;
    }

    /// <summary>The enemy base at <paramref name="position"/>, facing the board, with its authored shots and waves.</summary>
    public static EnemyBase Enemy(Scene scene, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = ArtObjects.Place(scene, "Enemy Base", LevelMeshes.EnemyBase(), LevelMaterials.EnemyBase(), position);
        obj.Node.EulerAngles = new Vector3(0f, 180f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 1.5f);
        var eb = obj.AddComponent<EnemyBase>();
        var label = obj.CreateChild("Hit Points");
        label.Node.LocalPosition = new Vector3(0f, 4.2f, 0f);
        eb.hpText = label.AddComponent<WorldText>();
        eb.hpText.FontSize = LevelUI.BaseLabelSize * 1.8f;
        eb.hpText.Color = LevelPalette.FailTitle;
        eb.part = EffectPrefab.Child(obj, "Enemy Base Blast", LevelParticles.BaseDestruction, new Vector3(0f, 1f, 0f));
        var end = scene.CreateObject("Enemy Base Fallen");
        end.Node.Position = position + new Vector3(0f, 0f, 1f);
        eb.nextTarget = end.Node;
        eb.damage = 4;
        eb.distance = 6.5f;
        eb.interval = 1.2f;
        eb.spawnOff = new Vector3(0f, 0f, -2.2f);
        eb.levelSpawnDelay = 0f;
        return eb;
    }
}
