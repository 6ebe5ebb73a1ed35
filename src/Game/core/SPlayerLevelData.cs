/// <summary>One unit level of the unit table.</summary>
[Serializable]
public class SPlayerLevelData
{
    /// <summary>Uniform scale of the unit; also scales its attack reach and its death effect.</summary>
    public float scale;

    /// <summary>Starting hit points.</summary>
    public int hp;

    /// <summary>Damage of one attack.</summary>
    public int damage;

    /// <summary>Navigation speed; enemies multiply it by the asset's enemy speed scale.</summary>
    public float speed;

    /// <summary>Money paid to the player when an enemy unit of this level dies.</summary>
    public int money;
}
