namespace GM.PlayerDataSaver.Value;

/// <summary>
/// A typed table over the preferences store (<see cref="PlayerData.Store"/>). Keys are used as
/// given. The table's names-list key ("GMs-" + the value type's name + "Names", e.g.
/// "GMs-Int32Names") holds comma-separated key names that <see cref="Clear"/> deletes.
/// </summary>
public abstract class GMData<T> : DataParent<T>
{
    protected GMData()
    {
    }

    /// <summary>The key that lists this table's keys for <see cref="Clear"/>.</summary>
    private static string NamesKey { get; } = "GMs-" + typeof(T).Name + "Names";

    /// <summary>
    /// Deletes every key named in the names list, in order. Pieces are taken as they stand, empty
    /// ones included; a missing key is no error; the names list itself stays.
    /// </summary>
    public void Clear()
    {
        var store = PlayerData.Store;
        foreach (var name in store.GetString(NamesKey, string.Empty).Split(','))
            store.DeleteKey(name);
    }
}
