namespace GM.PlayerDataSaver.Value;

/// <summary>The float table: reads with a default; writing ignores the default.</summary>
public class GMFloatData : GMData<float>
{
    public float this[string name, float defaultValue]
    {
        get => PlayerData.Store.GetFloat(name, defaultValue);
        set
        {
            PlayerData.Store.SetFloat(name, value);
            Set(name);
        }
    }
}
