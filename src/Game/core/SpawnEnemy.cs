/// <summary>One enemy wave.</summary>
[Serializable]
public class SpawnEnemy
{
    /// <summary>Unit level of every enemy of the wave: a row of the unit table and an index of the unit pools.</summary>
    public int level;

    /// <summary>How many enemies the wave places at once; 0 places none but still waits.</summary>
    public int number;

    /// <summary>Seconds of game time to wait after this wave before the next one.</summary>
    public float nextDelay;
}
