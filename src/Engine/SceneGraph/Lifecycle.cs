using System.Collections.Concurrent;
using System.Reflection;

namespace Volley.Engine.SceneGraph;

/// <summary>Runs the component hooks and keeps the per-frame lists of a world. Main thread only.</summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> s_overridesUpdate = new();
    private readonly World _world;
    private readonly List<Component> _updatable = new();
    private readonly List<Component> _pendingStart = new();
    private long _creationCounter;

    public Lifecycle(World world)
    {
        _world = world;
    }

    public int UpdatableCount => _updatable.Count;

    public void Activated(Component c)
    {
        if (!c.SceneObject.ActiveInScene)
            return;
        if (!c.Created)
        {
            c.Created = true;
            c.CreationOrder = ++_creationCounter;
            if (OverridesUpdate(c.GetType()))
                _updatable.Add(c);
            c.StartQueued = true;
            _pendingStart.Add(c);
            _world.Guard(c, "creation", c.OnCreate);
            if (!c.SceneObject.ActiveInScene)
                return;
        }
        _world.Guard(c, "activation", c.OnActivate);
    }

    public void Deactivated(Component c)
    {
        if (!c.Created)
            return;
        c.StopAllRoutines();
        _world.Guard(c, "deactivation", c.OnDeactivate);
    }

    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Components created by a Start run their own Start next frame.
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed)
            {
                c.StartQueued = false;
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                _pendingStart.Add(c);
                continue;
            }
            c.Started = true;
            c.StartQueued = false;
            _world.Guard(c, "first frame", c.Start);
        }
    }

    public void RunUpdates()
    {
        int count = _updatable.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatable[i];
            if (!c.Started || !c.Enabled || !c.SceneObject.ActiveInScene)
                continue;
            // Inline guard: a delegate per call would allocate every frame.
            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"update of '{c.Name}' ({c.GetType().Name})");
            }
        }
    }

    public void Clear()
    {
        _updatable.Clear();
        _pendingStart.Clear();
    }

    private static bool OverridesUpdate(Type type) =>
        s_overridesUpdate.GetOrAdd(type, t =>
        {
            var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        });
}
