using Volley.Engine.UI;

namespace GameManagerData;

/// <summary>The texts the game manager keeps up to date, set by the scene author.</summary>
[Serializable]
public class Texts
{
    /// <summary>Shows the player's money.</summary>
    public UIText moneyText = null!;
}
