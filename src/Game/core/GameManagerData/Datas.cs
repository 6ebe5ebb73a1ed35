namespace GameManagerData;

[Serializable]
public class Datas
{
    /// <summary>The player's money; set from the asset's start money when the game manager is created.</summary>
    public int money;

    /// <summary>The shared data asset.</summary>
    public SPlayerData playerData = null!;
}
