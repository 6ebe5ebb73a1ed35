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

    internal IReadOnlyList<SceneNode> Roots => RootList;

    /// <summary>Every object of the scene in creation order (copies included).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// Makes an object at the root of the scene (its last root), or under <paramref name="parent"/>.
    /// While the scene is being built nothing runs; in a live scene the object is active at once.
    /// </summary>
    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        ThrowIfUnloaded();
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
        ThrowIfUnloaded();
        original.ThrowIfDestroyed();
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

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on any object, in creation order; without
    /// <paramref name="includeInactive"/> only on active objects (while the scene is being built:
    /// objects whose own flag and their ancestors' are set).
    /// </summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy())
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/>, as <see cref="FindComponent{T}"/> picks them, in creation order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy())
                continue;
            o.GetComponents(list);
        }
        return list;
    }

    internal void Register(SceneObject obj) => _objects.Add(obj);

    /// <summary>
    /// Brings the built scene to life. First every object takes its active state, so that creation
    /// hooks see the whole scene as built; then, object by object in creation order, each component
    /// of an active object is created and activated. Objects a hook makes are live as they are made;
    /// a hook that switches another object off or on is honoured before that object's turn.
    /// </summary>
    internal void GoLive()
    {
        IsLive = true;
        foreach (var root in RootList)
            root.SceneObject.SetLiveStateRaw(true);
        var lifecycle = World.Lifecycle;
        int count = _objects.Count;
        for (int i = 0; i < count; i++)
        {
            var obj = _objects[i];
            var components = obj.Components;
            int componentCount = components.Count;
            for (int j = 0; j < componentCount && obj.ActiveInScene; j++)
                lifecycle.WentLive(components[j]);
        }
    }

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded)
            throw new ObjectDisposedException(Name, $"The scene '{Name}' has been unloaded.");
    }

    internal void Unload()
    {
        IsLive = false;
        IsUnloaded = true;
        foreach (var obj in _objects)
            obj.MarkDestroyed();
    }
}
