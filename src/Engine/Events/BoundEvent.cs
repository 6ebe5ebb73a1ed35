using Volley.Engine.Diagnostics;

namespace Volley.Engine.Events;

/// <summary>
/// A callback list that the scene author binds and code may add to. Raising it runs every listener
/// in the order added; each listener runs inside a guard, so one that throws is logged and the rest
/// still run. Main thread only.
/// </summary>
[Serializable]
public sealed class BoundEvent
{
    private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; run over the list as it stood when raised.
        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Report(ex, listener);
            }
        }
    }

    internal static void Report(Exception ex, Delegate listener)
    {
        var where = $"event listener {listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        var log = Log.Ambient;
        if (log != null)
            log.Exception(ex, where);
        else
            Console.Error.WriteLine($"{where}: {ex}");
    }
}

/// <summary>A <see cref="BoundEvent"/> whose listeners take one argument.</summary>
[Serializable]
public sealed class BoundEvent<T>
{
    private List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T argument)
    {
        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try
            {
                listener(argument);
            }
            catch (Exception ex)
            {
                BoundEvent.Report(ex, listener);
            }
        }
    }
}
