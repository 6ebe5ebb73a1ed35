namespace GM.PlayerDataSaver.Value;

/// <summary>Base of the typed preference tables.</summary>
public class DataParent<T>
{
    /// <summary>Called after every write with the key written; does nothing, so writes never touch a names list.</summary>
    public virtual void Set(string name)
    {
    }
}
