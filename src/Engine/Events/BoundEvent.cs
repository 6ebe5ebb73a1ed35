namespace Volley.Engine.Events;

/// <summary>
/// A callback list that the scene author binds and code may add to. Raising it runs every listener
/// in the order added, as the list stood when raised (a listener added or removed by a listener takes
/// effect from the next raise); each listener runs inside a guard, so one that throws is logged with
/// the name of the object it belongs to and the rest still run. Raising does not allocate. A copy of
/// a scene object gets its own list, with listeners bound to the original's parts bound to the
/// copy's. Main thread only.
/// </summary>
[Serializable]
public sealed class BoundEvent
{
    // Replaced, never changed in place: a raise walks the array it started with.
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = Listeners.Add(_listeners, listener);
    }

    /// <summary>Removes the last added listener equal to <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener) => _listeners = Listeners.Remove(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Listeners.Report(ex, listener);
            }
        }
    }
}
