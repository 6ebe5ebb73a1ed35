namespace GM.PlayerDataSaver.Value;

/// <summary>The text table: reads with a default; writing ignores the default.</summary>
public class GMStringData : GMData<string>
{
    public string this[string name, string defaultValue]
    {
        get => PlayerData.Store.GetString(name, defaultValue);
        set
        {
            PlayerData.Store.SetString(name, value);
            Set(name);
        }
    }
}
