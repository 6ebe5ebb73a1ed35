namespace GM.PlayerDataSaver.Value;

/// <summary>The int table: <c>intData["level", 0]</c> reads with a default; writing ignores the default.</summary>
public class GMIntData : GMData<int>
{
    public int this[string name, int defaultValue]
    {
        get => PlayerData.Store.GetInt(name, defaultValue);
        set
        {
            PlayerData.Store.SetInt(name, value);
            Set(name);
        }
    }
}
