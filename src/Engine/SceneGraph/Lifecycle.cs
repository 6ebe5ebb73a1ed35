using System.Collections.Concurrent;
using System.Reflection;

namespace Volley.Engine.SceneGraph;

/// <summary>
/// Runs the component hooks and keeps the per-frame lists of a world. Every hook runs inside the
/// callback guard. Nothing here allocates in a frame where no component is created. Main thread only.
/// </summary>
internal sealed class Lifecycle
{
    private enum Hook
    {
        Create,
        Activate,
        Start,
        Deactivate,
    }

    // Which component types have a per-frame call: a pure function of the type, shared by worlds.
    private static readonly ConcurrentDictionary<Type, bool> s_overridesUpdate = new();
    private static readonly Comparison<Component> s_byCreation = (a, b) => a.CreationOrder.CompareTo(b.CreationOrder);

    private readonly World _world;
    // Every created component with a per-frame call, in creation order; inactive ones are skipped.
    private readonly List<Component> _updatable = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private bool _pendingUnsorted;
    private long _creationCounter;
    // Bumped by Clear, so a pass interrupted by a scene load stops walking lists that are gone.
    private int _generation;

    public Lifecycle(World world)
    {
        _world = world;
    }

    /// <summary>
    /// The object of <paramref name="c"/> has become active in the scene (or <paramref name="c"/> was
    /// added to an active object): create the component if it is new, then run its activation hook.
    /// </summary>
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
            Run(c, Hook.Create);
            // The creation hook may have deactivated its own object.
            if (!c.SceneObject.ActiveInScene)
                return;
        }
        if (!c.Started)
            QueueStart(c);
        c.Activated = true;
        Run(c, Hook.Activate);
    }

    /// <summary>Brings a component of a scene that has just been built to life, once.</summary>
    public void WentLive(Component c)
    {
        if (!c.Created)
            Activated(c);
    }

    public void Deactivated(Component c)
    {
        if (!c.Created)
            return;
        // Routines first: the deactivation hook must not see them running, nor start new ones.
        c.StopAllRoutines();
        // Hooks come in pairs: no deactivation for a component whose creation hook switched its
        // object off before it was activated.
        if (!c.Activated)
            return;
        c.Activated = false;
        Run(c, Hook.Deactivate);
    }

    /// <summary>Asks for the first-frame call of a created, not yet started component.</summary>
    public void QueueStart(Component c)
    {
        if (c.StartQueued || c.Started)
            return;
        c.StartQueued = true;
        if (_pendingStart.Count > 0 && _pendingStart[^1].CreationOrder > c.CreationOrder)
            _pendingUnsorted = true;
        _pendingStart.Add(c);
    }

    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Components queued by a first-frame call get their own in the next frame.
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        // The two lists take turns: both get room for the largest batch the first time it comes,
        // not each on its own later.
        if (_pendingStart.Capacity < _startBatch.Capacity)
            _pendingStart.Capacity = _startBatch.Capacity;
        if (_pendingUnsorted)
        {
            _startBatch.Sort(s_byCreation);
            _pendingUnsorted = false;
        }
        int generation = _generation;
        var batch = _startBatch;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.StartQueued = false;
            // One that is inactive or disabled now is queued again when it becomes active or enabled.
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            Run(c, Hook.Start);
            if (generation != _generation)
                return;
        }
        batch.Clear();
    }

    public void RunUpdates()
    {
        int generation = _generation;
        int count = _updatable.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatable[i];
            if (!c.Started || !c.Enabled || !c.SceneObject.ActiveInScene)
                continue;
            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"update of '{c.Name}' ({c.GetType().Name})");
            }
            if (generation != _generation)
                return;
        }
    }

    public void Clear()
    {
        _generation++;
        _updatable.Clear();
        _pendingStart.Clear();
        _startBatch.Clear();
        _pendingUnsorted = false;
    }

    // The guard is written out here rather than through World.Guard: a delegate per hook call would
    // allocate at every activation of a pooled object.
    private void Run(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create:
                    c.OnCreate();
                    break;
                case Hook.Activate:
                    c.OnActivate();
                    break;
                case Hook.Start:
                    c.Start();
                    break;
                case Hook.Deactivate:
                    c.OnDeactivate();
                    break;
            }
        }
        catch (Exception ex)
        {
            _world.Log.Exception(ex, $"{Describe(hook)} of '{c.Name}' ({c.GetType().Name})");
        }
    }

    private static string Describe(Hook hook) => hook switch
    {
        Hook.Create => "creation",
        Hook.Activate => "activation",
        Hook.Start => "first frame",
        _ => "deactivation",
    };

    private static bool OverridesUpdate(Type type) =>
        s_overridesUpdate.GetOrAdd(type, t =>
        {
            var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        });
}
