using System.Reflection;
using Volley.Engine.Diagnostics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Events;

/// <summary>The list operations and the failure report shared by the bound events.</summary>
internal static class Listeners
{
    public static TDelegate[] Add<TDelegate>(TDelegate[] listeners, TDelegate listener)
    {
        var grown = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        return grown;
    }

    public static TDelegate[] Remove<TDelegate>(TDelegate[] listeners, TDelegate? listener) where TDelegate : Delegate
    {
        if (listener == null)
            return listeners;
        int at = Array.LastIndexOf(listeners, listener);
        if (at < 0)
            return listeners;
        var shrunk = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, at);
        Array.Copy(listeners, at + 1, shrunk, at, listeners.Length - at - 1);
        return shrunk;
    }

    /// <summary>Logs a listener's failure to the log of the world running on this thread.</summary>
    public static void Report(Exception ex, Delegate listener)
    {
        var method = $"{listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        var owner = OwnerOf(listener.Target);
        var where = owner == null
            ? $"event listener {method}"
            : $"event listener {method} of '{owner.Name}' ({owner.GetType().Name})";
        var log = Log.Ambient;
        if (log != null)
            log.Exception(ex, where);
        else
            Console.Error.WriteLine($"{where}: {ex}");
    }

    // The engine object a listener belongs to: its target, or the object a lambda captured.
    private static EngineObject? OwnerOf(object? target)
    {
        if (target is EngineObject eo)
            return eo;
        if (target == null)
            return null;
        foreach (var field in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.GetValue(target) is EngineObject captured)
                return captured;
        }
        return null;
    }
}
