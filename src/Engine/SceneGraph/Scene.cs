namespace Volley.Engine.SceneGraph;

/// <summary>
/// One loaded scene: its root nodes in order and every scene object it holds. Built by the code
/// registered for its name (<see cref="World.RegisterScene"/>); discarded whole when another scene
/// is loaded. Main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();

    internal Scene(string name, World world)
    {
        Name = name;
        World = world;
    }

    public string Name { get; }

    public World World { get; }

    /// <summary>True from the end of the build until the scene is unloaded: objects are live.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    internal List<SceneNode> RootList { get; } = new();

    public IReadOnlyList<SceneNode> Roots => RootList;

    /// <summary>Every object of the scene in creation order (copies included).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Makes an object at the root of the scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        if (parent != null)
        {
            if (!ReferenceEquals(parent.SceneObject.Scene, this))
                throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
            return parent.SceneObject.CreateChild(name);
        }
        var obj = new SceneObject(name, this);
        Register(obj);
        obj.Node.AttachRaw(null);
        obj.RefreshActiveState();
        return obj;
    }

    /// <summary>
    /// A deep copy of <paramref name="original"/> (a template or an object of this scene) with its
    /// whole node tree and every component, made as a child of <paramref name="parent"/> (null: the
    /// scene root). References inside the original point to the copy's own parts; references to
    /// anything else stay. The copy keeps the original's local placement and active flags, and its
    /// components are created at once if it is active in the scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (parent != null && !ReferenceEquals(parent.SceneObject.Scene, this))
            throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        return ObjectCopier.Copy(original, this, parent);
    }

    /// <summary>The first object with this name, in creation order, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name)
                return o;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on any object, in creation order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInScene)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInScene)
                continue;
            o.GetComponents(list);
        }
        return list;
    }

    internal void Register(SceneObject obj) => _objects.Add(obj);

    /// <summary>Brings every object to life in creation order: creation and activation hooks.</summary>
    internal void GoLive()
    {
        IsLive = true;
        // Snapshot: hooks may create objects, which go live as they are made.
        var snapshot = _objects.ToArray();
        foreach (var obj in snapshot)
            obj.RefreshActiveStateShallow();
    }

    internal void Unload()
    {
        IsLive = false;
        IsUnloaded = true;
        foreach (var obj in _objects)
            obj.MarkDestroyed();
    }
}
