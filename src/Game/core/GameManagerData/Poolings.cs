namespace GameManagerData;

/// <summary>Every object pool of the level, set by the scene author.</summary>
[Serializable]
public class Poolings
{
    /// <summary>Chooses the second set of unit pools.</summary>
    public bool useHigh;

    /// <summary>One unit pool per unit level.</summary>
    public Pooling[] normarCharacterPooling = [];

    /// <summary>The alternative unit pools, same indexing.</summary>
    public Pooling[] highCharacterPooling = [];

    public Pooling canonPooling = null!;

    public Pooling alliesBloodPooling = null!;

    public Pooling enemyBloodPooling = null!;

    public Pooling canonShootParticlePooling = null!;

    public Pooling canonSpawnParticlePooling = null!;

    public Pooling canonUpgradeParticlePooling = null!;

    public Pooling bulletPooling = null!;

    /// <summary>The unit pools in use, indexed by unit level; chosen again on every read.</summary>
    public Pooling[] characterPooling => useHigh ? highCharacterPooling : normarCharacterPooling;
}
