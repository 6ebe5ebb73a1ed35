/// <summary>
/// The data asset of tuning values. One instance is loaded per process (see
/// <see cref="PlayerDataAsset"/>) and shared by every scene load and by every unit that keeps a
/// reference to it; edits made while the game runs change it in memory for the rest of the run.
/// Colours are red, green, blue and alpha, 0 to 1.
/// </summary>
public sealed class SPlayerData : Asset
{
    /// <summary>
    /// Number of unit levels, which is also the number of cannon levels: the rows of
    /// <see cref="characterData"/>, the unit pools, the cannon models and the board's top level
    /// (levels run from 0 to this − 1). A loaded asset has exactly this many unit rows.
    /// </summary>
    public const int UnitLevels = 6;

    /// <summary>Skin colour of enemy units.</summary>
    public Color enemy;

    /// <summary>Skin colour of allied units.</summary>
    public Color allies;

    /// <summary>"_maskColor" of the mask material of enemy units.</summary>
    public Color enemyMask;

    /// <summary>"_maskColor" of the mask material of allied units.</summary>
    public Color alliesMask;

    /// <summary>Colour of the UI image of multiplying gates.</summary>
    public Color multiplyGateColor;

    /// <summary>Colour of the <c>wrong</c> object of subtracting gates.</summary>
    public Color minusGateColor;

    /// <summary>Speed of an allied unit running out of its cannon, before it settles to its level's speed.</summary>
    public float playerRunSpeed;

    /// <summary>Factor on the level speed of enemy units.</summary>
    public float enemySpeedScale;

    /// <summary>Playback speed of the cannon's firing animation, which paces its shots.</summary>
    public float canonShootSpeed;

    /// <summary>Price of one new cannon.</summary>
    public int canonPrice;

    /// <summary>Money at the start of every level.</summary>
    public int initMoney;

    /// <summary>Level index played instead of the stored one when the game manager asks for a custom level.</summary>
    public int level;

    /// <summary>Gate settings, by the gates' own index.</summary>
    public EventData[] events = [];

    /// <summary>The unit table: row n holds unit (and cannon) level n.</summary>
    public SPlayerLevelData[] characterData = [];

    /// <summary>The level table: row n is level index n.</summary>
    public SLevelData[] levelData = [];
}
