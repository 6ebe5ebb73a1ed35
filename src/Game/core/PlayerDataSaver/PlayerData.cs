using GM.PlayerDataSaver.Value;

namespace GM.PlayerDataSaver;

/// <summary>
/// Typed access to the preferences store. The only key the game keeps is "level" in
/// <see cref="intData"/>: the index of the level to play next. Every read and write goes straight
/// to <see cref="Store"/>. Main thread only.
/// </summary>
public static class PlayerData
{
    private static IPreferences s_store = new MemoryPreferences();

    // Created once, in this order, on first use.
    public static readonly GMIntData intData = new();
    public static readonly GMFloatData floatData = new();
    public static readonly GMStringData stringData = new();

    /// <summary>
    /// The preferences store behind the tables. Until something binds it this is a private
    /// in-memory store; the game manager binds the world's store when it is created, and tests bind
    /// their own. Binding changes where later reads and writes go; nothing is copied over.
    /// </summary>
    public static IPreferences Store
    {
        get => s_store;
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Clears the int, then the float, then the text table (see <see cref="GMData{T}.Clear"/>).</summary>
    public static void Clear()
    {
        intData.Clear();
        floatData.Clear();
        stringData.Clear();
    }
}
