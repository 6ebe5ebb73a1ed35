/// <summary>One level of the level table.</summary>
[Serializable]
public class SLevelData
{
    public int enemyBaseHP;

    public int playerBaseHP;

    /// <summary>The enemy waves, in the order they are sent.</summary>
    public List<SpawnEnemy> spawnEnemies = new();
}
