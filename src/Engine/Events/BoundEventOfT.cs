namespace Volley.Engine.Events;

/// <summary>A <see cref="BoundEvent"/> whose listeners take one argument.</summary>
[Serializable]
public sealed class BoundEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = Listeners.Add(_listeners, listener);
    }

    /// <summary>Removes the last added listener equal to <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<T> listener) => _listeners = Listeners.Remove(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T argument)
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener(argument);
            }
            catch (Exception ex)
            {
                Listeners.Report(ex, listener);
            }
        }
    }
}
