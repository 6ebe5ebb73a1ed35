namespace Volley.Engine.Storage;

/// <summary>
/// The preferences store: a persistent key-value store of ints, floats and texts. A value written is
/// visible to the next read at once; when it becomes durable is the store's own business. Keys of
/// different kinds live side by side; reading a key with a kind other than the one written returns
/// the default. Main thread only.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Removes the key of any kind; a missing key is no error.</summary>
    void DeleteKey(string key);

    /// <summary>Makes pending writes durable now (a no-op for stores that write through).</summary>
    void Flush();
}
